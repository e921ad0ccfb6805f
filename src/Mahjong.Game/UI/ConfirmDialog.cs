using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// A dialog played in and out by its animator ("On", "Off") over a dimmed area ("Running"). The class keeps
/// the list of confirm dialogs that are visible or still closing (one second after hiding).
/// </summary>
public class ConfirmDialog : Component
{
    public static ref List<ConfirmDialog> stack => ref S.stack;

    public Animator? animator;
    public Animator? blackAreaAnimator;
    public bool isVisible;
    public bool isClosing;

    public override void OnCreated() => Hide();

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        // The hide step clears the dimmed area's bool, so the show raises it as well as firing the trigger;
        // a show and a hide in one frame leave the later one's trigger only.
        blackAreaAnimator?.SetBool("Running", true);
        blackAreaAnimator?.SetTrigger("Running");
        animator?.ResetTrigger("Off");
        animator?.SetBool("Off", false);
        animator?.SetTrigger("On");
        SetToVisible();
    }

    /// <summary>Puts the dialog back on the visible list; one still closing stays listed instead of leaving it.</summary>
    public void SetToVisible()
    {
        if (isClosing)
        {
            CancelInvoke(nameof(RemoveFromVisibleDialogQueue));
            stack.Remove(this);
        }
        AddToVisibleDialogQueue(this);
        isVisible = true;
        LogListOfDialogs();
    }

    public virtual void Hide()
    {
        Log.Debug("ConfirmDialog::Hide() " + Name);
        blackAreaAnimator?.ResetTrigger("Running");
        blackAreaAnimator?.SetBool("Running", false);
        animator?.ResetTrigger("On");
        animator?.SetBool("On", false);
        animator?.SetBool("Off", true);
        animator?.SetTrigger("Off");
        if (isVisible)
        {
            isClosing = true;
            CancelInvoke(nameof(RemoveFromVisibleDialogQueue));
            Invoke(nameof(RemoveFromVisibleDialogQueue), 1f);
        }
        isVisible = false;
        LogListOfDialogs();
    }

    /// <summary>The end of closing: leaves the list and deactivates.</summary>
    public virtual void RemoveFromVisibleDialogQueue()
    {
        if (isClosing)
        {
            stack.Remove(this);
        }
        isClosing = false;
        SceneObject.SetActive(false);
        LogListOfDialogs();
    }

    public override void OnDestroyed() => stack.Remove(this);

    public static bool HasVisibleDialog() => stack.Exists(d => d.isVisible || d.isClosing);

    public static bool IsInVisibleDialogQueue(ConfirmDialog dialog) => stack.Contains(dialog);

    public static void AddToVisibleDialogQueue(ConfirmDialog dialog)
    {
        if (!stack.Contains(dialog))
        {
            stack.Add(dialog);
        }
    }

    public static void RemoveFromVisibleDialogQueue(ConfirmDialog dialog) => stack.Remove(dialog);

    public static void LogListOfDialogs()
    {
        if (stack.Count == 0)
        {
            Log.Debug("ConfirmDialog::LogListOfDialogs() is empty");
            return;
        }
        for (var i = 0; i < stack.Count; i++)
        {
            Log.Debug("ConfirmDialog::LogListOfDialogs() " + (i + 1) + "=" + stack[i].Name + " isVisible=" + stack[i].isVisible);
        }
    }

    private static SessionState S => GameSession.Current.ConfirmDialog;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public List<ConfirmDialog> stack = [];
    }
}
