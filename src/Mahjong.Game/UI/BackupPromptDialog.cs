using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// The dialog that suggests a backup, naming the boards completed. Its Yes and No buttons report to the
/// scene's <see cref="UIEvents"/>, whose Yes leads to the backup screen through the loading scene.
/// </summary>
public class BackupPromptDialog : ConfirmDialog
{
    public Text? messageTextField;

    /// <summary>Where the buttons report; the screen that shows the dialog sets it.</summary>
    public UIEvents? uiEvents;

    public SceneObject? yesButton;
    public SceneObject? noButton;

    public override void Show()
    {
        SetMessage();
        base.Show();
    }

    public void SetMessage() => messageTextField?.Value = MessageText(LevelManager.GetNumOfBoardsCompleted());

    /// <summary>The prompt's text for a number of completed boards (no thousands separator).</summary>
    public static string MessageText(int boardsCompleted) =>
        "You have completed " + boardsCompleted.ToString(CultureInfo.InvariantCulture) + " boards.\n\n"
        + "This might be a good time to back-up your game progress. "
        + "Backing-up allows you to restore the game later, or to another device.\n\n"
        + "Would you like to back-up your game progress?";

    public void OnYesButtonClicked() => Report(yesButton);

    public void OnNoButtonClicked() => Report(noButton);

    private void Report(SceneObject? button)
    {
        if (uiEvents is null)
        {
            Log.Warning("BackupPromptDialog has no UIEvents to report to; closing", this);
            Hide();
            return;
        }
        uiEvents.BackupPromptDialogEvent(button);
    }
}
