using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tutorial;

/// <summary>
/// A paged help dialog of a game scene: its direct children are the pages, one shown at a time with the frame.
/// Play pauses while it shows; it closes by its close buttons, Escape, or a press once it has been up a second.
/// </summary>
public class TutorialDialogsController : GenericDialogController
{
    /// <summary>Children shown with every page: the dialog's frame.</summary>
    public static readonly IReadOnlyList<string> FrameNames = ["DialogBackground", "CloseButton", "CloseIcon", "OptionsButton"];

    public List<Transform> pages = [];
    public float timeWhenShown;
    public int mouseClickCount;
    public SceneObject? optionsDialog;

    public override void HandleButtonPreClick(GenericButton button)
    {
        Log.Debug("TutorialDialogsController::HandleButtonPreClick");
        GameEventManager.TriggerGameUnpause();
    }

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("TutorialDialogsController HandleButtonClick");
        switch (button.Name)
        {
            case "CloseButton":
            case "CloseIcon":
                Hide();
                break;
            case "OptionsButton":
                Show(false, false, "");
                optionsDialog?.GetComponent<OptionsDialogController>()?.Show(true);
                break;
        }
    }

    public override void OnCreated() => optionsDialog = SceneObject.Find("OptionsDialog");

    /// <summary>Collects the pages, each with its TV or other-device part, and hides them all.</summary>
    public override void OnFirstFrame()
    {
        var tv = Util.isTV();
        pages.Clear();
        foreach (var child in SceneObject.Children.ToArray())
        {
            child.FindChild("TV")?.SetActive(tv);
            child.FindChild("NonTV")?.SetActive(!tv);
            pages.Add(child.Transform);
        }
        Show(false, false, "");
        transformOriginalPosition = Transform.Position;
        hasButtonController = GetComponent<ButtonController>() is not null;
        if (hasButtonController)
        {
            ActivateButtonController();
        }
    }

    public override void OnEveryFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Hide();
        }
    }

    /// <summary>Shows the page named <paramref name="pageName"/> with the frame, or hides the dialog; the position is left as it is.</summary>
    public void Show(bool shouldShow, bool shouldAdjustPosition, string pageName)
    {
        Log.Debug("TutorialDialogsController::Show " + shouldShow);
        GameEventManager.dialogIsVisible = shouldShow;
        isVisible = shouldShow;
        if (shouldShow)
        {
            GameEventManager.TriggerGamePause();
        }
        foreach (var page in pages)
        {
            var name = page.SceneObject.Name;
            page.SceneObject.SetActive(shouldShow && (name == pageName || FrameNames.Contains(name)));
        }
        timeWhenShown = Time.GameTime;
        SetDialogVisibleFlags(shouldShow);
        ActivateButtonController();
        SceneObject.SetActive(shouldShow);
    }

    public override void Hide()
    {
        Show(false, false, "");
        isVisible = false;
        GameEventManager.TriggerGameUnpause();
        GameEventManager.timeSinceLastClick = Time.GameTime;
    }

    /// <summary>A press on the dialog closes it after its first second, or at once from the second press ever.</summary>
    public override void OnTouchUp()
    {
        mouseClickCount++;
        if (Time.GameTime - timeWhenShown > 1f || mouseClickCount > 1)
        {
            Hide();
        }
    }

    public override void OnTriggerEntered(Component other)
    {
        if (Time.GameTime - timeWhenShown > 1f)
        {
            Hide();
        }
    }
}
