using Mahjong.Engine;
using Mahjong.Game.Screens;

namespace Mahjong.Game.Board;

// The in-game options board over the playing screen: while it is up the board stands and its time is paid back.
public partial class BoardScreenController
{
    public OptionsBoardController? optionsDialogController;

    public void ShowOptionsBoard()
    {
        mPauseTimeMiliseconds = NowMiliseconds();
        var board = OptionsBoard();
        if (board is null)
        {
            return;
        }
        board.isDuringGame = true;
        board.SetLevelNumber(Progress.LevelManager.levelNo);
        board.Show();
    }

    public void HideOptionsBoard()
    {
        mStartTimeMiliseconds += NowMiliseconds() - mPauseTimeMiliseconds;
        OptionsBoard()?.Hide();
    }

    private void HideOptionsBoardNow() => OptionsBoard()?.Hide();

    private bool IsOptionsBoardShown() => OptionsBoard() is { } board && board.IsVisible() && board.SceneObject.ActiveInHierarchy;

    private bool mHasLookedForOptionsBoard;

    // The scene's options board is looked up once: the timer asks for it at every tick.
    private OptionsBoardController? OptionsBoard()
    {
        if (!mHasLookedForOptionsBoard && !Component.IsAlive(optionsDialogController))
        {
            mHasLookedForOptionsBoard = true;
            optionsDialogController = SceneObject.FindObjectOfType<OptionsBoardController>(includeInactive: true);
        }
        return Component.IsAlive(optionsDialogController) ? optionsDialogController : null;
    }
}
