using Mahjong.Engine;
using Mahjong.Game.Screens;

namespace Mahjong.Game.BoardScreen;

// The in-game options board over the playing screen: while it is up the board stands and its time is paid back.
public partial class BoardScreenController
{
    public OptionsBoardController? optionsDialogController;

    private bool mIsPausedByOptionsBoard;

    /// <summary>Opens the options board and notes when, so that the time it stays open is paid back; showing it while open does nothing.</summary>
    public void ShowOptionsBoard()
    {
        var board = OptionsBoard();
        if (board is null || mIsPausedByOptionsBoard)
        {
            return;
        }
        mPauseTimeMiliseconds = NowMiliseconds();
        mIsPausedByOptionsBoard = true;
        gameUI?.HideBar();
        board.isDuringGame = true;
        board.SetLevelNumber(Progress.LevelManager.levelNo);
        board.Show();
        ShowTutorialObject(false);
    }

    /// <summary>
    /// Closes the options board and pays its open time back to the timer; does nothing when it is closed, so a
    /// delayed hide after a tile-set choice never pays the same time twice.
    /// </summary>
    public void HideOptionsBoard()
    {
        if (!mIsPausedByOptionsBoard)
        {
            return;
        }
        mIsPausedByOptionsBoard = false;
        mStartTimeMiliseconds += NowMiliseconds() - mPauseTimeMiliseconds;
        gameUI?.ShowBar();
        OptionsBoard()?.Hide();
        ShowTutorialObject(true);
    }

    private void HideOptionsBoardNow()
    {
        mIsPausedByOptionsBoard = false;
        OptionsBoard()?.Hide();
    }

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
