/*
 * Opens the board's dialogs and panels in a BoardFixture, feeds raw key and stick input to the
 * engine, and checks which button is marked and which one is pressed. Open brings a dialog up,
 * Press sends one key and steps the host, and Marks reads which highlighters show, so most tests
 * are a sequence of these three. A first key only reveals the focus unless the player was already
 * using keys, and the key strings in the test data depend on that. The last test checks the
 * neighbour lists that DialogKeys.Grid builds, without a board.
 */
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;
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
    [InlineData("optionsAfterMove", "ELE", "RestartButton")]
    [InlineData("optionsAfterMove", "EUURE", "UndoLastMoveButton")]
    [InlineData("options", "EUE", "AudioOptionsButton")]
    [InlineData("options", "EUUURE", "BackgroundsButton")]
    [InlineData("optionsAfterMove", "ELLUUUE", "SwapTileSetButton")]
    [InlineData("optionsAfterMove", "ELLUUUUE", "AutoAlternateTileSetToggle")]
    [InlineData("optionsAfterMove", "ELLE", "QuitButton")]
    // With nothing to undo the undo item is hidden and the keys step over it.
    [InlineData("options", "ELE", "RestartButton")]
    [InlineData("options", "ELLE", "QuitButton")]
    [InlineData("reward", "EE", "ShowRewardVideoForHintYesButton")]
    [InlineData("reward", "ELA", "ShowRewardVideoForHintNoButton")]
    [InlineData("reward", "EdE", "ShowRewardVideoForHintYesButton")]
    [InlineData("interstitial", "EE", "ShowRewardVideoForHintNoButton")]
    public void Keys_move_the_focus_among_a_dialogs_buttons_and_press_the_focused_one(string dialogName, string keys, string pressedName)
    {
        // In the end dialog the keys ERDLUE trace a full circle: E shows the focus on
        // NextBoardButton, R goes to RestartButton, D to QuitButton, L to LevelsButton, U back to
        // NextBoardButton, and the last E presses it. In RRN the first R is spent on showing the
        // focus, so only the second one moves it.
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        // An empty loading scene is registered so that a button which leaves the board has a scene
        // to go to.
        fixture.Host.Scenes.Register(SceneNames.LoadingGame, _ => { });
        var dialog = Open(fixture, dialogName);
        var pressed = new List<string>();
        // Inactive buttons are listened to as well, so a press that lands on a hidden button is
        // recorded and fails the final assert.
        foreach (var button in dialog.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var name = button.SceneObject.Name;
            button.OnClick.AddListener(() => pressed.Add(name));
        }
        // Opening a dialog without having used a key must leave the focus unmarked.
        Assert.Empty(Marks(dialog));

        Press(fixture, keys[0]);
        // The first key only shows where the focus is.
        Assert.Empty(pressed);
        Assert.Single(Marks(dialog));
        // Keys stop being sent after the first press, since that press may already have closed the
        // dialog or left the board. A key string that presses too early still fails, because the
        // name recorded is then the wrong one.
        foreach (var key in keys[1..])
        {
            if (pressed.Count == 0)
            {
                Press(fixture, key);
            }
        }

        Assert.Equal([pressedName], pressed);
    }

    // X is the back key. A panel's outcome: the choice selected while it shows, "closed" when it closed and left the options board up.
    [Theory]
    [InlineData("SwapTileSetButton", "EE", "TileSetButton1")]
    [InlineData("SwapTileSetButton", "ERE", "TileSetButton2")]
    [InlineData("SwapTileSetButton", "EDRE", "TileSetButton4")]
    [InlineData("SwapTileSetButton", "ERDLE", "TileSetButton3")]
    [InlineData("SwapTileSetButton", "EDDE", "closed")]
    [InlineData("SwapTileSetButton", "EX", "closed")]
    [InlineData("SwapTileSetButton", "X", "closed")]
    [InlineData("BackgroundsButton", "ERE", "BackgroundButton2")]
    [InlineData("BackgroundsButton", "EDDRA", "BackgroundButton12")]
    [InlineData("BackgroundsButton", "EDDDDUN", "BackgroundButton16")]
    [InlineData("BackgroundsButton", "ERRRRE", "BackgroundButton5")]
    [InlineData("BackgroundsButton", "EDDDDE", "closed")]
    [InlineData("BackgroundsButton", "EX", "closed")]
    public void Keys_choose_in_the_options_boards_panels_as_a_click_does(string opener, string keys, string outcome)
    {
        // The expected names show the layout: tile sets stand two to a row and backgrounds five to
        // a row, with a closing button below. From BackgroundButton1, EDDRA goes 1, 6, 11, 12 and
        // presses 12. EDDDDUN goes 1, 6, 11, 16, the closing button, then back up to 16.
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        var options = Open(fixture, "options");
        SceneObject.Find("Interface/OptionsBoard/Frame/Body/" + opener)!.GetComponent<Button>()!.Press();
        fixture.Host.Step();
        // The opener decides which panel is up: the tile set panel if it is active, otherwise the
        // TileSettingsBoard that holds the backgrounds.
        var panel = options.GetComponent<OptionsBoardController>()!.tileSetPanel is { ActiveSelf: true } tiles ? tiles : SceneObject.Find("Interface/OptionsBoard/TileSettingsBoard")!;
        Assert.True(panel.ActiveInHierarchy);
        var choices = panel.GetComponentsInChildren<SelectableButton>(includeInactive: true);
        // The keys start on the marked choice (before the player has chosen a background, the stored default).
        var first = choices.SingleOrDefault(c => c.selectedStateLayer is { ActiveSelf: true }) ?? choices[0];

        // All the keys are sent here, and the mark is checked only when the string starts with E,
        // because a leading X closes the panel without showing a focus.
        for (var i = 0; i < keys.Length; i++)
        {
            Press(fixture, keys[i]);
            if (i == 0 && keys[0] == 'E')
            {
                // The first key shows the focus, on the choice the board shows.
                Assert.Equal([first.Name], Marks(panel));
            }
        }

        var selected = choices.Where(c => c.selectedStateLayer is { ActiveSelf: true }).Select(c => c.Name).ToList();
        // While the panel is open exactly one choice may be selected, and its name is the outcome.
        // With the panel gone, the options board must still be up to give "closed"; "left" matches
        // no row, so closing both fails the test.
        Assert.Equal(outcome, panel.ActiveSelf ? Assert.Single(selected) : options.ActiveSelf ? "closed" : "left");
        Assert.Equal(outcome == "closed", !panel.ActiveSelf);
    }

    /// <summary>
    /// E shows the focus on the first set, R moves to the second and E chooses it, which raises the
    /// cover. The D and E that follow would reach and choose TileSetButton4 if the panel still
    /// heard them.
    /// </summary>
    [Fact]
    public void A_tile_set_chosen_by_keys_faces_the_board_and_no_key_chooses_under_the_please_wait_cover()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        var options = Open(fixture, "options").GetComponent<OptionsBoardController>()!;
        SceneObject.Find("Interface/OptionsBoard/Frame/Body/SwapTileSetButton")!.GetComponent<Button>()!.Press();
        fixture.Host.Step();
        Press(fixture, 'E');
        Press(fixture, 'R');

        Press(fixture, 'E');
        Assert.True(options.IsPleaseWaitDialogShown());
        Press(fixture, 'D');
        Press(fixture, 'E');

        // The new set reaches the board some frames after the choice, so the test waits for a set
        // whose name ends in 2 before it checks that the mark is still on the second button.
        fixture.Host.WaitUntil("the set is on the board", () => fixture.Board.tileSpritesSet?.SceneObject.Name.EndsWith('2') == true, 120);
        Assert.Equal(["TileSetButton2"], options.GetComponentsInChildren<TileSetButton>(includeInactive: true).Where(b => b.selectedStateLayer is { ActiveSelf: true }).Select(b => b.Name));
    }

    [Fact]
    public void A_player_of_keys_sees_the_focus_at_once_and_a_pointer_press_hides_it()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        var focus = fixture.Board.GetComponent<BoardKeyFocus>()!;
        // Using a key on the board itself is what makes the player one of keys; the dialog opened
        // afterwards then shows its mark without a first key.
        Press(fixture, 'R');
        Assert.True(focus.isShown);
        var dialog = Open(fixture, "end");

        Assert.Equal(["NextBoardButton"], Marks(dialog));
        // Button down and button up are fed in separate steps, so the engine sees a whole press
        // and release before the marks are read.
        fixture.Host.Engine.Input.FeedMouseDown(0, new System.Numerics.Vector2(5f, 5f));
        fixture.Host.Step();
        fixture.Host.Engine.Input.FeedMouseUp(0, new System.Numerics.Vector2(5f, 5f));
        fixture.Host.Step();
        Assert.Empty(Marks(dialog));
    }

    /// <summary>
    /// The board and the dialog both react to Return. The arrow pressed first makes the board's own
    /// focus visible, so a key that leaked through the closing dialog could select the focused
    /// tile.
    /// </summary>
    [Fact]
    public void The_key_that_closes_a_dialog_picks_no_tile_behind_it()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 9);
        Press(fixture, 'R');
        var options = Open(fixture, "options");
        Assert.Equal(["CloseOptionsDialogButton"], Marks(options));

        // One press is enough here, because the focus is already shown and no key is spent on
        // revealing it.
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
        // The options board has to be uppermost before the panel opens, or the later assert would
        // prove nothing.
        Assert.True(keys.IsUppermost());

        SceneObject.Find("Interface/OptionsBoard/Frame/Body/SwapTileSetButton")!.GetComponent<Button>()!.Press();
        fixture.Host.Step();

        Assert.False(keys.IsUppermost());
        Assert.Empty(Marks(options));
    }

    /// <summary>
    /// Both dialogs stay open, and the reward prompt, opened last, is the one that takes the key.
    /// The stuck dialog must not even show its focus.
    /// </summary>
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

    /// <summary>
    /// Brings up the named dialog through the board, waits for it to settle and returns its scene
    /// object. Any name without a case of its own opens the interstitial prompt, so a new dialog
    /// needs a new case or its rows will test the wrong one.
    /// </summary>
    private static SceneObject Open(BoardFixture fixture, string name)
    {
        var board = fixture.Board;
        SceneObject dialog;
        switch (name)
        {
            case "end":
                var end = board.endLevelDialogController!;
                // Show alone leaves the buttons hidden until later, so ShowButtons is called at
                // once to give the keys something to focus.
                end.Show(true, false);
                end.ShowButtons();
                dialog = end.SceneObject;
                break;
            case "stuck":
            case "stuckNoUndo":
                var stuck = board.noMoreMovesPopup!;
                // The board is not really stuck here, so the dialog is prepared by hand: its
                // buttons are settled before it slides in, and the undo button is on only for
                // "stuck".
                stuck.SceneObject.SetActive(true);
                stuck.UpdateShuffleButton();
                stuck.EnableUndoLastMovesButton(name == "stuck");
                stuck.SlideToShow();
                dialog = stuck.SceneObject;
                break;
            case "options":
            case "optionsAfterMove":
                if (name == "optionsAfterMove")
                {
                    // Matching one pair gives the board a move to take back, which is what makes
                    // the undo item appear among the options.
                    var pair = board.mPairsArray[0];
                    fixture.Press(pair.tile1!);
                    fixture.Press(pair.tile2!);
                    Assert.True(board.CanUndo());
                }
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
        // Lets the opening movement play out before any key is sent.
        fixture.Host.RunFor(0.6f);
        Assert.True(dialog.ActiveInHierarchy);
        return dialog;
    }

    // The marks of the dialog's own keys, not of a panel opened inside it.
    private static List<string> Marks(SceneObject dialog) =>
        [.. dialog.GetComponentsInChildren<DialogKeyButton>(includeInactive: true).Where(b => b.keys?.SceneObject == dialog && b.highlighter is { ActiveInHierarchy: true }).Select(b => b.Name)];

    /// <summary>
    /// Sends one press and release, with a host step after each so that both are seen in frames of
    /// their own. The stick is pushed to 1 and returned to 0 in the same way, so that the next push
    /// counts as a new one. Letters without an arm of their own, E among them, mean Return.
    /// </summary>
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
            'X' => KeyCode.Escape,
            _ => KeyCode.Return,
        };
        input.FeedKeyDown(code);
        fixture.Host.Step();
        input.FeedKeyUp(code);
        fixture.Host.Step();
    }

    // Rows a b c / d / e f: Up and Down list the rows that way, each row's buttons nearest the column first
    // and, at equal distance, the one further left first.
    [Theory]
    [InlineData("a", "", "bc", "", "def")]
    [InlineData("b", "a", "c", "", "dfe")]
    [InlineData("c", "ba", "", "", "dfe")]
    [InlineData("d", "", "", "abc", "ef")]
    [InlineData("e", "", "f", "dabc", "")]
    [InlineData("f", "e", "", "dbac", "")]
    public void A_grid_gives_each_button_its_neighbours_nearest_first(string button, string left, string right, string up, string down)
    {
        var buttons = "abcdef".ToDictionary(c => c, _ => (GenericButton)new DialogKeyButton());
        // Turns a neighbour list back into letters by finding each button object in the
        // dictionary, which keeps the order visible in the expected strings.
        string Names(GenericButton[] found) => string.Concat(found.Select(b => buttons.Single(p => p.Value == b).Key));

        // From f, in the second column, Up takes d first because its row is nearer. In the top row
        // b is straight above, while a and c are each one column away, so a goes first as the one
        // further left: "dbac".
        DialogKeys.Grid([buttons['a'], buttons['b'], buttons['c']], [buttons['d']], [buttons['e'], buttons['f']]);

        var tested = buttons[button[0]];
        Assert.Equal((left, right, up, down), (Names(tested.tabbingLeft), Names(tested.tabbingRight), Names(tested.tabbingUp), Names(tested.tabbingDown)));
    }
}
