using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class DialogKeysTests
{
    // Keys: R L U D arrows, E Return, N keypad Enter, A the pad's confirm button, d the stick pushed right.
    [Theory]
    [InlineData("end", "EE", "NextBoardButton")]
    [InlineData("end", "ERE", "RestartButton")]
    [InlineData("end", "RRN", "RestartButton")]
    [InlineData("end", "EDE", "LevelsButton")]
    [InlineData("end", "EDRA", "QuitButton")]
    [InlineData("end", "ERDLUE", "NextBoardButton")]
    [InlineData("end", "EUE", "NextBoardButton")]
    [InlineData("stuck", "EE", "ShuffleOnNoMoreMovesButton")]
    [InlineData("stuck", "EDE", "UndoLastMoveButtonInNoMoreMovesDialog")]
    [InlineData("stuck", "EDDE", "RestartButtonOnNoMoreMoves")]
    [InlineData("stuck", "EDDDUE", "UndoLastMoveButtonInNoMoreMovesDialog")]
    [InlineData("stuckNoUndo", "EDE", "RestartButtonOnNoMoreMoves")]
    [InlineData("options", "EE", "CloseOptionsDialogButton")]
    [InlineData("options", "ELLE", "RestartButton")]
    [InlineData("options", "ELE", "UndoLastMoveButton")]
    [InlineData("options", "EUE", "BackgroundsButton")]
    [InlineData("options", "ELLULE", "SwapTileSetButton")]
    [InlineData("reward", "EE", "ShowRewardVideoForHintYesButton")]
    [InlineData("reward", "ELA", "ShowRewardVideoForHintNoButton")]
    [InlineData("reward", "EdE", "ShowRewardVideoForHintYesButton")]
    [InlineData("interstitial", "EE", "ShowRewardVideoForHintNoButton")]
    public void Keys_move_the_focus_among_a_dialogs_buttons_and_press_the_focused_one(string dialogName, string keys, string pressedName)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        fixture.Host.Scenes.Register("LoadingGameScene", _ => { });
        var dialog = Open(fixture, dialogName);
        var pressed = new List<string>();
        foreach (var button in dialog.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var name = button.SceneObject.Name;
            button.OnClick.AddListener(() => pressed.Add(name));
        }
        Assert.Empty(Marks(dialog));

        Press(fixture, keys[0]);
        // The first key only shows where the focus is.
        Assert.Empty(pressed);
        Assert.Single(Marks(dialog));
        foreach (var key in keys[1..])
        {
            if (pressed.Count == 0)
            {
                Press(fixture, key);
            }
        }

        Assert.Equal([pressedName], pressed);
    }

    [Fact]
    public void A_player_of_keys_sees_the_focus_at_once_and_a_pointer_press_hides_it()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        var focus = fixture.Board.GetComponent<BoardKeyFocus>()!;
        Press(fixture, 'R');
        Assert.True(focus.isShown);
        var dialog = Open(fixture, "end");

        Assert.Equal(["NextBoardButton"], Marks(dialog));
        fixture.Host.Engine.Input.FeedMouseDown(0, new System.Numerics.Vector2(5f, 5f));
        fixture.Host.Step();
        fixture.Host.Engine.Input.FeedMouseUp(0, new System.Numerics.Vector2(5f, 5f));
        fixture.Host.Step();
        Assert.Empty(Marks(dialog));
    }

    [Fact]
    public void The_key_that_closes_a_dialog_picks_no_tile_behind_it()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        Press(fixture, 'R');
        var options = Open(fixture, "options");
        Assert.Equal(["CloseOptionsDialogButton"], Marks(options));

        Press(fixture, 'E');

        Assert.False(fixture.Board.optionsDialogController!.IsVisible());
        Assert.Null(fixture.Board.GetSelectedTileController());
    }

    [Fact]
    public void A_panel_opened_over_the_options_board_takes_its_keys_away()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        var options = Open(fixture, "options");
        var keys = options.GetComponent<DialogKeys>()!;
        Press(fixture, 'E');
        Assert.True(keys.IsUppermost());

        SceneObject.Find("Interface/OptionsBoard/Frame/Body/SwapTileSetButton")!.GetComponent<Button>()!.Press();
        fixture.Host.Step();

        Assert.False(keys.IsUppermost());
        Assert.Empty(Marks(options));
    }

    [Fact]
    public void Only_the_uppermost_dialog_hears_the_keys()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        var stuck = Open(fixture, "stuck");
        var reward = Open(fixture, "reward");
        Press(fixture, 'E');

        Assert.Empty(Marks(stuck));
        Assert.Single(Marks(reward));
    }

    private static SceneObject Open(BoardFixture fixture, string name)
    {
        var board = fixture.Board;
        SceneObject dialog;
        switch (name)
        {
            case "end":
                var end = board.endLevelDialogController!;
                end.Show(true, false);
                end.ShowButtons();
                dialog = end.SceneObject;
                break;
            case "stuck":
            case "stuckNoUndo":
                var stuck = board.noMoreMovesPopup!;
                stuck.SceneObject.SetActive(true);
                stuck.UpdateShuffleButton();
                stuck.EnableUndoLastMovesButton(name == "stuck");
                stuck.SlideToShow();
                dialog = stuck.SceneObject;
                break;
            case "options":
                board.ShowOptionsBoard();
                dialog = board.optionsDialogController!.SceneObject;
                break;
            case "reward":
                board.OpenRewardPromptDialog("HintButton");
                dialog = SceneObject.Find("Interface/RewardPromptDialog")!;
                break;
            default:
                board.OpenRewardInterstitialPromptDialog("HintButton");
                dialog = SceneObject.Find("Interface/RewardInterstitialPromptDialog")!;
                break;
        }
        fixture.Host.RunFor(0.6f);
        Assert.True(dialog.ActiveInHierarchy);
        return dialog;
    }

    private static List<string> Marks(SceneObject dialog) =>
        [.. dialog.GetComponentsInChildren<DialogKeyButton>(includeInactive: true).Where(b => b.highlighter is { ActiveInHierarchy: true }).Select(b => b.Name)];

    private static void Press(BoardFixture fixture, char key)
    {
        var input = fixture.Host.Engine.Input;
        if (key == 'd')
        {
            input.FeedAxis("Horizontal", 1f);
            fixture.Host.Step();
            input.FeedAxis("Horizontal", 0f);
            fixture.Host.Step();
            return;
        }
        var code = key switch
        {
            'L' => KeyCode.LeftArrow,
            'R' => KeyCode.RightArrow,
            'U' => KeyCode.UpArrow,
            'D' => KeyCode.DownArrow,
            'A' => KeyCode.JoystickButton0,
            'N' => KeyCode.KeypadEnter,
            _ => KeyCode.Return,
        };
        input.FeedKeyDown(code);
        fixture.Host.Step();
        input.FeedKeyUp(code);
        fixture.Host.Step();
    }
}
