using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// A dialog played in and out by its animator's "Running": every activation starts it hidden, <see cref="Show"/>
/// plays it in and <see cref="Hide"/> plays it out. Its title and text are the children "TitleText" and "Text".
/// </summary>
public abstract class AnimatorDialog : Component
{
    public Animator? dialogAnimator;

    public override void OnCreated() => dialogAnimator ??= GetComponent<Animator>();

    public override void OnActivated() => Hide();

    public void SetTitleText(string message) => Write("TitleText", message);

    public void SetText(string message) => Write("Text", message);

    public void Show()
    {
        if (dialogAnimator is null)
        {
            return;
        }
        // The hide step clears the bool, so the show raises it as well as firing the trigger.
        dialogAnimator.SetBool("Running", true);
        dialogAnimator.SetTrigger("Running");
    }

    public void Hide()
    {
        StopAllRoutines();
        if (dialogAnimator is null)
        {
            return;
        }
        dialogAnimator.ResetTrigger("Running");
        dialogAnimator.SetBool("Running", false);
    }

    private void Write(string childName, string message)
    {
        if (FindByName(SceneObject, childName)?.GetComponent<Text>() is { } text)
        {
            text.Value = message;
        }
    }

    // The texts sit inside the dialog's frame, at whatever depth its look puts them.
    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        foreach (var child in obj.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
            if (FindByName(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
