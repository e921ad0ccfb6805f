using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Title;

/// <summary>
/// The title screen, the game's front: its play button starts the last played board through the boards'
/// hand-over scene, as one board hands over to the next. Return, keypad Enter and the pad's first button press it.
/// </summary>
public class TitleScreenController : ScreenController
{
    /// <summary>The play button; the keys press it as a click would.</summary>
    public Button? playButton;

    /// <summary>Names the board the play button starts.</summary>
    public Text? boardText;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        boardText?.Value = "Board " + LastPlayedLevel().ToString(CultureInfo.InvariantCulture);
        Log.Info("TitleScreenController shown: " + boardText?.Value, this);
    }

    public override void OnEveryFrame()
    {
        base.OnEveryFrame();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0))
        {
            playButton?.Press();
        }
    }

    /// <summary>Hands the last played board to the settings and leaves for it; stays, with a warning, when there is no such board.</summary>
    public void OnPlayButtonClicked()
    {
        var level = LastPlayedLevel();
        if (CurrentGameSettings.instance is not { } settings || MahjongUtil.GetBoardDataForLevelIndex(level - 1, false) is not { } board)
        {
            Log.Warning("TitleScreenController there is no board for level " + level.ToString(CultureInfo.InvariantCulture) + "; staying", this);
            return;
        }
        LevelManager.levelNo = level;
        CurrentGameSettings.isRestartingBoard = false;
        settings.SetBoardData(board);
        LoadingScreenController.nextSceneName = BoardScreenController.GameSceneName;
        SceneManager.LoadScene(BoardScreenController.LoadingGameSceneName);
    }

    /// <summary>The last played level, within the shipped levels whatever the store holds.</summary>
    public static int LastPlayedLevel() =>
        Math.Clamp(LevelManager.GetLastPlayedLevelNumber(), 1, Math.Max(1, MahjongUtil.GetNumOfLevels(false)));
}
