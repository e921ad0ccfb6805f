/*
 * Tests the debug screen: its password gate, switch rows, confirmation dialog, save-data tools and
 * text shortening. Open loads the scene and leaves the gate as it stands, while OpenPastTheGate
 * also types the password through Type. Destructive tools work in two steps: a button method
 * records what is asked in debugConfirmationDialogSequence, and the Yes handler carries it out.
 * Data lives in two places, Preferences and SaveManager, with LevelManager in front and a flag
 * saying which one holds progress, so many tests seed one side and check the other.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Sequence = Mahjong.Game.DebugTools.DEBUG_CONFIRMATION_DIALOG_SEQUENCE;

namespace Mahjong.Content.Tests.Scenes;

public sealed class DebugSceneTests : IDisposable
{
    private readonly HeadlessHost _host;

    public DebugSceneTests()
    {
        _host = new HeadlessHost();
        GameContent.Register(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    private DebugScreenController Open()
    {
        _host.LoadScene(DebugScene.Name);
        _host.Step(2);
        return SceneObject.FindObjectOfType<DebugScreenController>()!;
    }

    private DebugScreenController OpenPastTheGate()
    {
        var screen = Open();
        Type(screen, "tralx");
        return screen;
    }

    /// <summary>
    /// Serves both the password and the later codes, since they share one field and one panel. The
    /// panel has to be open, because the field and OkButton are clicked by position.
    /// </summary>
    private void Type(DebugScreenController screen, string typed)
    {
        var field = screen.debugCodeInputField!;
        _host.Click(Centre(field.RectTransform));
        field.TypeText(typed);
        _host.Click(Centre(Find(screen.debugCodeInputPanel!, "OkButton")));
    }

    [Theory]
    // typed at the gate, then a code; stays on the screen, permanent debug stored
    [InlineData("tralx", null, true, false)]
    [InlineData("jubo", null, false, false)]
    [InlineData("TRALX", null, false, false)]
    [InlineData("tralx", "fesk", true, true)]
    [InlineData("tralx", "tralx", true, false)]
    public void The_gate_takes_the_password_then_a_code_and_sends_anything_else_to_the_title(string password, string? code, bool stays, bool permanent)
    {
        // The rows trace three outcomes: a wrong word, or the right one in capitals, leaves for
        // the title; "tralx" closes the gate; "fesk" entered after it also stores permanent debug,
        // which "tralx" entered as a code does not.
        var screen = Open();
        Assert.True(screen.debugCodeInputPanel!.ActiveSelf);

        Type(screen, password);
        if (code is not null)
        {
            screen.OnButtonClick_EnterDebugCode();
            _host.Step();
            Type(screen, code);
        }
        // Leaving for the title is a scene change, so frames pass before the active scene's name
        // is read.
        _host.Step(3);

        Assert.Equal(stays, _host.Engine.Scenes.ActiveSceneName == DebugScene.Name);
        Assert.Equal(permanent, LevelManager.IsInPermanentDebugMode());
        // The panel is checked only if the screen stayed; otherwise its scene has been left.
        if (stays)
        {
            Assert.False(screen.debugCodeInputPanel.ActiveSelf);
        }
    }

    [Fact]
    public void With_permanent_debug_stored_the_screen_opens_without_the_gate_and_its_button_clears_it()
    {
        // The flag has to be stored before the scene loads, since the screen decides on opening
        // whether to show the gate.
        LevelManager.SetPermanentDebugModeStatus(true);
        var screen = Open();
        Assert.False(screen.debugCodeInputPanel!.ActiveSelf);
        Assert.Equal("Disable Permanent Debug Flag", screen.permanentDebugModeButtonText!.Value);

        // The same button method has two meanings. With the flag stored it clears the flag, and
        // called again without it, it opens the code panel.
        screen.OnButtonClick_EnterDebugCode();

        Assert.False(LevelManager.IsInPermanentDebugMode());
        Assert.Equal("Enable Permanent Debug Flag", screen.permanentDebugModeButtonText.Value);
        screen.OnButtonClick_EnterDebugCode();
        Assert.True(screen.debugCodeInputPanel.ActiveSelf);
    }

    [Fact]
    public void A_switch_row_sets_its_flag_and_debug_mode_off_clears_the_cheats()
    {
        var screen = OpenPastTheGate();
        var cheat = screen.FindItem("CheatMoveActive")!;
        var debug = screen.FindItem("DebugModeActive")!;
        // This pins the number of rows, so adding or removing a switch means updating it.
        Assert.Equal(17, screen.items.Length);

        // Debug mode goes on before the cheat. Turning it off again has to clear the cheat's flag
        // and also the state its row shows.
        _host.Click(Centre(debug.toggleButton!.RectTransform));
        _host.Click(Centre(cheat.toggleButton!.RectTransform));
        Assert.True(LevelManager.DEBUG_MODE);
        Assert.True(BoardScreenController.CHEAT_MOVE_ACTIVE);
        _host.Click(Centre(debug.toggleButton.RectTransform));

        Assert.False(LevelManager.DEBUG_MODE);
        Assert.False(BoardScreenController.CHEAT_MOVE_ACTIVE);
        Assert.False(cheat.IsOn());
    }

    [Fact]
    public void Yes_acts_once_on_what_was_asked_and_deleting_the_store_keeps_where_progress_lives()
    {
        var screen = OpenPastTheGate();
        // Set before the wipe so that its survival can be told from the loss of "some".
        LevelManager.SetHasSwitchedToSaveManager(true);
        Preferences.SetInt("some", 5);

        screen.OnButtonClick_DeleteAllSettingStore();
        Assert.True(screen.debugConfirmationDialog!.SceneObject.ActiveSelf);
        _host.Click(Centre(Find(screen.debugConfirmationDialog.SceneObject, "YesButton")));

        Assert.False(Preferences.HasKey("some"));
        Assert.True(LevelManager.HasSwitchedToSaveManager());
        Assert.Equal(Sequence.NONE, screen.debugConfirmationDialogSequence);
        // The sequence is back at NONE, so a second Yes has nothing to do: the 6 written here must
        // outlive it.
        Preferences.SetInt("some", 6);
        screen.OnDebugConfirmationDialogYesButtonClicked();
        Assert.Equal(6, Preferences.GetInt("some"));
    }

    [Fact]
    public void Deleting_the_store_then_saving_raises_no_false_read_back_error()
    {
        var screen = OpenPastTheGate();
        // The value goes in through LevelManager and is then deleted with the store. The save that
        // follows must neither bring the key back nor log an error about its absence.
        LevelManager.SetInt("level1wins", 3);

        screen.OnButtonClick_DeleteAllSettingStore();
        _host.Click(Centre(Find(screen.debugConfirmationDialog!.SceneObject, "YesButton")));
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        _host.Step();

        Assert.False(LevelManager.HasKey("level1wins"));
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loading_the_main_file_again_needs_one_and_a_missing_one_leaves_the_store_as_it_was(bool mainFile)
    {
        var screen = OpenPastTheGate();
        var sm = SaveManager.Instance!;
        // The store reports the files a fresh install lacks (no main, backup or last-changes file yet).
        using var missing = _host.AllowError("SaveManager::");
        sm.Load(false);
        // The main file is saved with 2 and memory then moves on to 7. A reload that finds the
        // file gives 2, and one that finds it deleted has to leave 7.
        sm.SetInt("level3wins", 2);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        sm.SetInt("level3wins", 7);
        if (!mainFile)
        {
            File.Delete(sm.MainFilePath);
        }

        screen.OnButtonClick_LoadFromSaveManager();
        screen.OnDebugConfirmationDialogYesButtonClicked();

        Assert.Equal(mainFile ? 2 : 7, sm.GetInt("level3wins", 0));
    }

    [Fact]
    public void Copying_to_the_store_needs_a_loaded_SaveManager_and_keeps_the_volumes()
    {
        var screen = OpenPastTheGate();
        var sm = SaveManager.Instance!;
        // "kept" exists only in the preference store, so it shows whether the store was wiped: it
        // survives the refused copy and is gone after the real one.
        Preferences.SetInt("kept", 1);
        // The two sides hold different volumes, 0.2 and 0.9, so the final check can tell which one
        // remained.
        Preferences.SetFloat(SaveManager.KEY_MUSIC_VOLUME, 0.2f);
        sm.SetInt("level9wins", 3);
        sm.SetFloat(SaveManager.KEY_MUSIC_VOLUME, 0.9f);
        // The refusal is tried first, while the store still holds its seeds. With the flag down,
        // Yes must change nothing.
        sm.isSaveManagerLoaded = false;

        screen.OnButtonClick_ConvertSaveManagerToSettingStore();
        screen.OnDebugConfirmationDialogYesButtonClicked();
        Assert.Equal(1, Preferences.GetInt("kept"));

        sm.isSaveManagerLoaded = true;
        // Progress is marked as living in SaveManager so that the false at the end can only come
        // from the copy's completion.
        LevelManager.SetHasSwitchedToSaveManager(true);
        screen.OnButtonClick_ConvertSaveManagerToSettingStore();
        screen.OnDebugConfirmationDialogYesButtonClicked();
        // The copy runs through the save-update dialog, whose completion switches progress to the store and closes it.
        var dialog = Mahjong.Game.UI.SettingStoreUpdateDialog.Instance!;
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        // Eight families of 6,200 boards, ten a frame.
        _host.WaitUntil("the copy to end and its dialog to go", () => Mahjong.Game.UI.SettingStoreUpdateDialog.Instance is null, 6000);
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains("ShowToastMessage() OnCopySaveManagerToSettingStoreCompleteEvent", StringComparison.Ordinal));
        Assert.False(Preferences.HasKey("kept"));
        Assert.Equal(3, Preferences.GetInt("level9wins"));
        Assert.Equal(0.2f, Preferences.GetFloat(SaveManager.KEY_MUSIC_VOLUME));
        Assert.False(LevelManager.HasSwitchedToSaveManager());
    }

    [Fact]
    public void A_board_name_outside_the_resource_index_stays_on_the_screen()
    {
        var screen = OpenPastTheGate();
        screen.OnButtonClick_EnterDebugBoard();
        // The name climbs out of its folder and matches no board, so OK must not start a scene
        // change. Three frames would be enough for one to show.
        screen.debugBoardInputField!.TypeText("../../etc/passwd");

        screen.OnDebugBoardInputPanelOkButtonClicked();
        _host.Step(3);

        Assert.Equal(DebugScene.Name, _host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// At 500 characters the text is shown whole. At 501 the first 500 are kept and 1 is reported
    /// as cut. At 1001 the first and last 500 are shown, again with 1 cut between them.
    /// </summary>
    [Theory]
    [InlineData(500, false, false)]
    [InlineData(501, true, false)]
    [InlineData(1001, true, true)]
    public void Long_texts_keep_their_head_and_past_twice_the_limit_their_tail(int length, bool cut, bool tail)
    {
        // The letters repeat every 26 places, so the head and tail differ: the tail of 1001
        // characters starts at index 501, which is an "h", while the head starts with "a".
        var text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));

        var shown = DebugScreenController.TruncateLongText(text);

        var expected = !cut ? text : text[..500] + "\n...\n<1 chars truncated >\n...\n" + (tail ? "\n" + text[^500..] : "");
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Looks through inactive children as well and throws if the name is absent, so a renamed
    /// button fails at the lookup.
    /// </summary>
    private static RectTransform Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.Name == name);

    /// <summary>
    /// The midpoint of two opposite corners is used as the click point, which holds whatever the
    /// rect's pivot is.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }
}
