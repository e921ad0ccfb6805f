using Mahjong.Engine;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>
/// A numbered button of the pager strip ("Pager" + page number): shows whether its page is current, clicks
/// at the press, and while a finger slides over it focuses its page.
/// </summary>
public class PagerButton : RubberButton
{
    private const float ExpandedHeightFactor = 8f;

    public SceneObject? currentStateLayer;
    public SceneObject? normalStateLayer;
    public bool isFastForwardButton;
    public bool isRewindButton;
    public bool isFastForwardToEndButton;
    public bool isRewindToStartButton;
    public int jumpAmount = 1;
    public BoxCollider? boxCollider;
    public float originalColliderHeight;
    public bool isCurrentPage;

    public override void OnFirstFrame() => base.OnFirstFrame();

    public override void OnCreated()
    {
        boxCollider = GetComponent<BoxCollider>();
        originalColliderHeight = boxCollider?.Size.Y ?? 0f;
        currentStateLayer = SceneObject.FindChild("CurrentState");
        normalStateLayer = SceneObject.FindChild("NormalState");
        base.OnCreated();
        SetCurrent(false);
    }

    public void SetCurrent(bool shouldSet)
    {
        currentStateLayer?.SetActive(shouldSet);
        isCurrentPage = shouldSet;
        normalStateLayer?.SetActive(!shouldSet);
        HideDownState();
    }

    public override void OnTouchDown() => DoneZoomOut();

    public override void OnTouchUp()
    {
    }

    public override void DoneZoomOut()
    {
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(clickSound ?? sounds.buttonClickSound);
        HideDownState();
        mButtonHandler?.HandleButtonClick(this);
    }

    public override void OnTouchEnter()
    {
        if (!PointerInput.IsPrimaryHeld || isFastForwardButton || isRewindButton)
        {
            return;
        }
        if (mButtonHandler is not null && mButtonHandler.GetComponent<SwipingPlane>() is { } plane)
        {
            plane.HandlePagerClick(this);
        }
    }

    public void ExpandColliderHeight() => SetColliderHeight(ExpandedHeightFactor * originalColliderHeight);

    public void RevertToOriginalColliderHeight() => SetColliderHeight(originalColliderHeight);

    private void SetColliderHeight(float height)
    {
        if (boxCollider is not null)
        {
            boxCollider.Size = boxCollider.Size with { Y = height };
        }
    }
}
