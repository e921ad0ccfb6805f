using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>One page of the consent dialog: shown and hidden through its animation's "On" and "Off".</summary>
public class GDPRDialog : Component
{
    public Animator? animator;

    // A page's first frame comes when it is first shown: it starts hidden only when nothing showed it yet.
    public override void OnFirstFrame()
    {
        animator ??= GetComponent<Animator>();
        if (!IsShown)
        {
            Hide();
            SceneObject.SetActive(false);
        }
    }

    public bool IsShown { get; private set; }

    public void Show()
    {
        SceneObject.SetActive(true);
        IsShown = true;
        animator?.SetBool("Off", false);
        animator?.SetTrigger("On");
    }

    /// <summary>Hides the page; without an animation to play it out, the page goes at once.</summary>
    public void Hide()
    {
        IsShown = false;
        if (animator is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        animator.SetBool("On", false);
        animator.SetBool("Off", true);
        animator.SetTrigger("Off");
    }

    public void ResetAnimationParameters()
    {
        animator?.SetBool("On", false);
        animator?.SetBool("Off", false);
    }
}
