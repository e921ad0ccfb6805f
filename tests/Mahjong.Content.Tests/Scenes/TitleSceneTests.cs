/*
 * Exercises the title screen from end to end in a headless host: starting play, the backup and
 * save store prompts, music, layout, and the help, info and options boards. A test usually puts
 * values in the store, static settings or remote switches first, then calls ShowTitle, which loads
 * the scene, and then acts through clicks, keys or the controller. Time passes only through the
 * host's Step, RunFor and WaitUntil. Scene loads are recorded in a shared list, which ShowTitle
 * empties so that it holds just what followed the title's arrival.
 */
using System.Globalization;
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

public sealed class TitleSceneTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _loaded = [];

    public TitleSceneTests()
    {
        _host = new HeadlessHost();
        GameContent.Register(_host.Engine);
        // The handler is attached before a test loads its first scene, so the list keeps the names
        // in the order of loading.
        _host.Engine.Scenes.SceneLoaded += scene => _loaded.Add(scene.Name);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public async Task The_titles_warm_up_on_a_worker_leaves_the_games_engine_and_its_scene_alone()
    {
        _host.LoadScene(TitleScene.Name);
        var before = SceneObject.FindObjectsOfType<Component>(includeInactive: true).Length;
        // The default of -1 tells a missing key apart from a stored 0 or 1, so a warm-up that
        // merely creates the key is noticed too.
        var preferences = Preferences.GetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, -1);

        Task warmUp;
        // With the flow suppressed, the worker does not inherit the test's async-local values. The
        // block ends before the await because the suppression must be undone on the thread that
        // started it, and an await may resume on another.
        using (ExecutionContext.SuppressFlow())
        {
            warmUp = Task.Run(TitleScene.WarmUp);
        }
        await warmUp;

        Assert.Same(_host.Engine, EngineRuntime.Current);
        Assert.Equal(before, SceneObject.FindObjectsOfType<Component>(includeInactive: true).Length);
        Assert.Equal(preferences, Preferences.GetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, -1));
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    // what the store holds, how play is pressed
    [InlineData("nothing", "pointer")]
    [InlineData("nothing", nameof(KeyCode.Return))]
    [InlineData("nothing", nameof(KeyCode.KeypadEnter))]
    [InlineData("nothing", nameof(KeyCode.JoystickButton0))]
    [InlineData("first board played", "pointer")]
    [InlineData("play pressed before", nameof(KeyCode.Return))]
    [InlineData("board 1 won", "pointer")]
    public void A_first_time_players_play_starts_the_first_board_and_a_returning_players_goes_to_level_selection(string stored, string press)
    {
        // "nothing" matches no case and leaves the store as it was. Each other value sets a single
        // sign of a returning player, which shows that one sign alone is enough.
        switch (stored)
        {
            case "first board played":
                LevelManager.SetFirstBoardHasBeenPlayed();
                break;
            case "play pressed before":
                LevelManager.AddNumOfTimesPlayButtonWasClicked();
                break;
            case "board 1 won":
                LevelManager.SetInt("level1wins", 1);
                break;
        }
        var returning = stored != "nothing";
        var screen = ShowTitle();
        Assert.Equal(returning ? "Choose a board" : "Your first board", screen.boardText!.Value);

        PressPlay(press);

        if (returning)
        {
            // A returning player's play goes through the loading screen, whose static next scene
            // name tells where it leads. The scene for loading a game must not appear on that
            // path.
            _host.WaitUntil("the hand-over", () => _loaded.Contains(LoadingScreenController.SceneName));
            Assert.Equal(TitleScreenController.LevelSelectSceneName, LoadingScreenController.nextSceneName);
            Assert.DoesNotContain(LoadingGameScene.Name, _loaded);
            return;
        }
        // The controller may exist before its board is ready, so the wait asks for both: that it
        // is found and that it has finished building.
        _host.WaitUntil("the first board to be built", () => SceneObject.FindObjectOfType<BoardScreenController>() is { } b && !b.IsBuildingBoard());
        // The whole list is compared, so an extra scene on the way, a repeated load or a changed
        // order fails as well.
        Assert.Equal([LoadingGameScene.Name, GameScene.Name], _loaded);
        Assert.Equal(1, LevelManager.levelNo);
        Assert.Equal(1, LevelManager.GetLastPlayedLevelNumber());
        // Starting the board is what marks the player as returning; it does not have to be won.
        // The rest of the test relies on this.
        Assert.True(LevelManager.IsFirstBoardPlayed());

        // Back at the title without finishing it, the player is a returning one.
        _loaded.Clear();
        PressPlayOn(ShowTitle());
        _host.WaitUntil("the hand-over", () => _loaded.Contains(LoadingScreenController.SceneName));
        Assert.Equal(TitleScreenController.LevelSelectSceneName, LoadingScreenController.nextSceneName);
    }

    [Fact]
    public void A_press_beside_the_play_button_starts_nothing()
    {
        var button = Centre(ShowTitle().playButton!.SceneObject);

        // The offsets are in screen pixels from the button's centre, so a larger button or another
        // layout could bring these points onto it.
        _host.Click(button + new Vector2(0f, 200f));
        _host.Click(button + new Vector2(300f, 0f));
        _host.Step(5);

        Assert.Equal(TitleScene.Name, _host.Engine.Scenes.ActiveSceneName);
        Assert.Empty(_loaded);
    }

    [Theory]
    // the stored date (days ago, in which culture's form; "" for none), the culture the game runs in, the remote switch, backed up, boards counted, shown
    [InlineData("", "en-US", true, false, 3000, false)]
    [InlineData("31 invariant", "en-US", true, false, 3000, true)]
    [InlineData("31 invariant", "ar-SA", true, false, 3000, true)]
    [InlineData("29 invariant", "en-US", true, false, 3000, false)]
    [InlineData("31 invariant", "en-US", false, false, 3000, false)]
    [InlineData("31 invariant", "en-US", true, true, 3000, false)]
    [InlineData("31 invariant", "en-US", true, false, 2899, false)]
    [InlineData("31 invariant", "en-US", true, false, -1, false)]
    [InlineData("31 fr-FR", "fr-FR", true, false, 3000, true)]
    [InlineData("29 fr-FR", "fr-FR", true, false, 3000, false)]
    [InlineData("31 de-DE", "en-US", true, false, 3000, true)]
    [InlineData("31 fr-FR", "en-US", true, false, 3000, true)]
    public void The_backup_prompt_follows_its_rules_and_stores_its_date_in_the_invariant_form(
        string stored, string culture, bool promptToBackup, bool backedUp, int counted, bool shown)
    {
        // The current culture belongs to the thread and not to the host, so disposing the host
        // would not bring it back. The finally block does, even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // An empty string splits into one empty part, which does not match the two-part
            // pattern, so no date is stored. "31 fr-FR" gives 31 days and the form fr-FR.
            if (stored.Split(' ') is [var days, var form])
            {
                var date = Time.Now.AddDays(-int.Parse(days, CultureInfo.InvariantCulture));
                // The date is written either in the fixed format or in a culture's own default
                // form. The rows that pair de-DE or fr-FR with en-US check that a date stays
                // readable after the game's culture has changed.
                LevelManager.SetString(SaveManager.KEY_BACKUP_PROMPT_DATE,
                    form == "invariant" ? date.ToString(LevelManager.DATE_TIME_FORMAT, CultureInfo.InvariantCulture) : date.ToString(new CultureInfo(form)));
            }
            // The switch, the backed-up flag and the board count must be in place before the title
            // loads, since the prompt is decided during the arrival. In the rows, 3000 counted
            // boards allow the prompt, while 2899 and -1 do not.
            CurrentGameSettings.promptToBackup = promptToBackup;
            LevelManager.SetInt(SaveManager.KEY_HAS_BACKED_UP, backedUp ? 1 : 0);
            ScreenController.numOfBoardsCompletedValue = counted;

            var screen = ShowTitle();

            Assert.Equal(shown, screen.uiEvents!.backupPromptDialog!.GetComponent<ConfirmDialog>()!.isVisible);
            Assert.Equal(shown, screen.hasShownBackupPrompt);
            if (shown)
            {
                // Showing the prompt replaces the stored date with the present one, so a date that
                // was 31 days old in a culture's form now reads as 0 days old in the fixed format.
                var text = LevelManager.GetString(SaveManager.KEY_BACKUP_PROMPT_DATE);
                Assert.True(DateTime.TryParseExact(text, LevelManager.DATE_TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out _), text);
                Assert.Equal(0, LevelManager.GetNumOfDaysAfterBackupPrompt());
                // The save store update must not be offered on top of the backup prompt.
                Assert.Null(ScreenController.settingStoreUpdateDialog);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// On the first visit the draw picks which boards are looked at: 10 and 50 accept wins on
    /// 3000-3030, while 51 refuses those and accepts 3040-3060. On the second visit the count must
    /// reach the threshold, so 4000 of 4000 is offered and 3999 is not. An earlier conversion,
    /// revert or offer rules it out in the rows that have one, and so does a third visit.
    /// </summary>
    [Theory]
    // the visit of the run, the draw, the boards won, conversions, reverts, already offered, counted boards, threshold, offered
    [InlineData(1, 10, "3000-3030", 0, 0, false, -1, 4000, true)]
    [InlineData(1, 50, "3000-3030", 0, 0, false, -1, 4000, true)]
    [InlineData(1, 10, "3000-3029", 0, 0, false, -1, 4000, false)]
    [InlineData(1, 51, "3040-3060", 0, 0, false, -1, 4000, true)]
    [InlineData(1, 51, "3000-3030", 0, 0, false, -1, 4000, false)]
    [InlineData(1, 10, "3000-3030", 1, 0, false, -1, 4000, false)]
    [InlineData(1, 10, "3000-3030", 0, 1, false, -1, 4000, false)]
    [InlineData(1, 10, "3000-3030", 0, 0, true, -1, 4000, false)]
    [InlineData(2, 10, "", 0, 0, false, 4000, 4000, true)]
    [InlineData(2, 10, "", 0, 0, false, 3999, 4000, false)]
    [InlineData(2, 10, "", 0, 0, false, -1, 0, false)]
    [InlineData(2, 10, "", 0, 0, true, 5000, 4000, false)]
    [InlineData(2, 10, "3000-3030", 1, 0, false, 5000, 4000, false)]
    [InlineData(3, 10, "3000-3030", 0, 0, false, 5000, 4000, false)]
    public void The_save_store_update_is_offered_once_a_run_by_its_rules(
        int visit, int draw, string won, int conversions, int reverts, bool offered, int counted, int threshold, bool expected)
    {
        // Both ends of the range count: "3000-3030" wins 31 boards and is enough, while
        // "3000-3029" wins 30 and is not. An empty string has one part, so no board is won.
        if (won.Split('-') is [var from, var to])
        {
            for (var level = int.Parse(from, CultureInfo.InvariantCulture); level <= int.Parse(to, CultureInfo.InvariantCulture); level++)
            {
                LevelManager.SetInt("level" + level.ToString(CultureInfo.InvariantCulture) + "wins", 1);
            }
        }
        for (var i = 0; i < conversions; i++)
        {
            LevelManager.IncrementConversionToSaveManagerCount();
        }
        for (var i = 0; i < reverts; i++)
        {
            LevelManager.IncrementRevertFromSaveManagerCount();
        }
        // The visit and the earlier offer are static, so they can be set without loading a title.
        // They must be set here, as the rule reads them together with the draw, which is passed in
        // to keep chance out of the test.
        TitleScreenController.titleScreenVisitCountInThisSession = visit;
        TitleScreenController.hasPromptedToUpdate = offered;
        ScreenController.numOfBoardsCompletedValue = counted;
        CurrentGameSettings.promptToUpdateToSaveManagerWhen = threshold;

        Assert.Equal(expected, TitleScreenController.ShouldPromptToUpdateSaveStore(draw));
    }

    [Theory]
    // the track stored for the title (0: none), the clip that plays
    [InlineData(0, "music1")]
    [InlineData(1, "music1")]
    [InlineData(2, "music2")]
    [InlineData(4, "music4")]
    public void The_title_plays_the_track_the_player_chose_for_it_on_every_arrival(int stored, string clip)
    {
        // For 0 the key is left unwritten, and the title must then fall back to track 1, both for
        // the clip and for the marked button.
        if (stored > 0)
        {
            LevelManager.SetInt(MusicJukebox.MusicKeyFor(TitleScene.Name), stored);
        }
        // Repeated arrivals catch a choice that is honoured once and then lost, or a player that
        // keeps an earlier clip.
        for (var arrival = 0; arrival < 3; arrival++)
        {
            ShowTitle();
            Assert.Equal(clip, Mahjong.Game.AudioFx.MusicManager.mInstance!.GetPlayingAudioClip()?.Name);
            // Single fails when no button or more than one is marked. The mark's own active flag
            // is read, since the buttons may sit on a board that is hidden at the time.
            var marked = SceneObject.FindObjectsOfType<MusicJukeboxButton>(includeInactive: true).Single(b => b.SceneObject.FindChild("SelectedState")!.ActiveSelf);
            Assert.Equal(stored > 0 ? stored : 1, marked.musicNumber);
        }
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void The_title_releases_the_board_data_a_board_left_held()
    {
        // Reading a board makes the shared collection hold sections. The check on the next line
        // proves that state, without which the release at the end would show nothing.
        Assert.NotNull(MahjongUtil.GetBoardDataForLevelIndex(120, false));
        Assert.True(BoardsDataCollection.GetInstance().HoldsSections);

        ShowTitle();

        Assert.False(BoardsDataCollection.GetInstance().HoldsSections);
    }

    [Fact]
    public void Saves_not_loaded_yet_are_loaded_with_the_titles_handlers_which_leave_with_the_title()
    {
        var saves = SavedProgress.SwitchedAndNotLoaded(_host);
        // In debug mode the handlers tell of the load with a toast.
        LevelManager.DEBUG_MODE = true;
        // Counts the toasts by their log entries, so each notification the title's handler
        // receives adds one. The count has to stay at 1 once the title has gone.
        int LoadedToasts() => _host.Log.Entries.Count(e => e.Message.Contains("ShowToastMessage() ScreenController::OnSaveManagerLoadedEvent()", StringComparison.Ordinal));

        var screen = ShowTitle();

        // The test never loads the saves itself before this point, so the loaded flag and the two
        // wins on level 5 come from the title's arrival.
        Assert.True(saves.isSaveManagerLoaded);
        Assert.Equal(2, saves.GetInt("level5wins", 0));
        Assert.Equal(1, LoadedToasts());
        Assert.True(screen.IsListeningToSaves);

        // Leaving for another scene is what must detach the handlers. The old controller is still
        // referenced here so that its listening state can be read afterwards.
        _host.LoadScene(SceneNames.Achievements);
        _host.Step(2);
        // Loaded already, the store tells its listeners again: the title is no longer among them.
        saves.LoadIfUsingSaveManager(false, false);
        Assert.Equal(1, LoadedToasts());
        Assert.False(screen.IsListeningToSaves);
    }

    [Fact]
    public void The_visit_count_runs_one_to_six_and_the_seventh_arrival_is_the_first_again()
    {
        var visits = new List<int>();
        // Eight arrivals are needed to see the wrap and the step after it: the sixth gives 6, the
        // seventh 1 and the eighth 2.
        for (var i = 0; i < 8; i++)
        {
            ShowTitle();
            visits.Add(TitleScreenController.titleScreenVisitCountInThisSession);
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 1, 2], visits);
    }

    [Fact]
    public void The_help_boards_undo_of_the_save_update_puts_progress_back_and_its_ok_goes_to_the_title()
    {
        SavedProgress.SwitchedAndNotLoaded(_host);
        // The revert empties the save manager's files, the last-changes file that was never written among them.
        using var missingFile = _host.AllowError("Cannot delete file");
        ShowTitle();
        _host.Click(Centre(SceneObject.Find("HelpButton")!));

        _host.Click(Centre(SceneObject.Find("RevertSettingStoreToSaveManagerUpdateButton")!));
        var dialog = SettingStoreUpdateDialog.Instance!;
        // The intro section is shown first and nothing is reverted until its yes button is
        // pressed. The store is checked between the two presses, so the revert is tied to yes and
        // not to OK.
        Assert.True(dialog.revertIntroSection!.ActiveInHierarchy);
        _host.Click(Centre(dialog.revertIntroSection.FindChild("RevertYesButton")!));
        Assert.False(LevelManager.HasSwitchedToSaveManager());
        Assert.Equal(1, LevelManager.GetRevertFromSaveManagerCount());
        _host.Click(Centre(dialog.revertCompleteSection!.FindChild("RevertOkButton")!));

        // OK must also detach the dialog's handlers before the title is loaded again, or they
        // would outlive the scene they were made for.
        Assert.False(dialog.HasSubscribers());
        Assert.Equal(SceneNames.Title, LoadingScreenController.nextSceneName);
        Assert.Contains(LoadingScreenController.SceneName, _loaded);
    }

    [Fact]
    public void The_help_boards_privacy_policy_button_opens_the_policy_page()
    {
        // The recording host stands in for the browser and keeps the addresses it was asked to
        // open. It is set before the title is shown, so a press is recorded from the start.
        var browser = new Mahjong.Engine.Platform.RecordingBrowserHost();
        Mahjong.Engine.Platform.BrowserService.For(_host.Engine).Host = browser;
        ShowTitle();
        _host.Click(Centre(SceneObject.Find("HelpButton")!));

        _host.Click(Centre(SceneObject.Find("PrivacyPolicyButton")!));

        // Single also makes sure that one press opens one page and not two.
        var opened = Assert.Single(browser.TakeEvents());
        Assert.Contains("/links/policy.html?app=", opened.Url, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_and_info_boards_open_from_the_menu_and_close_with_their_back_keys()
    {
        var screen = ShowTitle();
        var title = screen.titleBoardController!;

        _host.Click(Centre(SceneObject.Find("HelpButton")!));
        Assert.True(screen.helpBoardController!.SceneObject.ActiveInHierarchy);
        Assert.False(title.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, LevelManager.GetInt(HelpBoardController.HelpOpenedKey));
        Assert.True(SceneObject.Find("GDPRButton")!.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("SupportButton"));
        Assert.Null(SceneObject.Find("LanguageButton"));
        _host.PressKey(KeyCode.Escape);
        // The title board is ready only when it is both active and marked visible; the two are
        // kept apart because a board can be active while it slides.
        _host.WaitUntil("the title board back", () => title.SceneObject.ActiveInHierarchy && title.isVisible);
        Assert.False(screen.helpBoardController.SceneObject.ActiveInHierarchy);

        _host.Click(Centre(SceneObject.Find("InfoIcon")!));
        // The info board and the title overlap while they slide, so the wait lasts until the one
        // is active and the other is gone.
        _host.WaitUntil("the info board", () => screen.infoBoardController!.SceneObject.ActiveInHierarchy && !title.SceneObject.ActiveInHierarchy);
        Assert.Equal("Version " + Mahjong.Engine.Platform.AppInfo.Version, screen.infoBoardController!.versionText!.Value);
        // Over the info board the back key asks before leaving, as on the menu; staying keeps the board.
        var exit = screen.uiEvents!.exitConfirmDialog!.GetComponent<ConfirmDialog>()!;
        _host.PressKey(KeyCode.Escape);
        Assert.True(exit.isVisible);
        Assert.True(screen.infoBoardController.SceneObject.ActiveInHierarchy);
        _host.Click(Centre(exit.SceneObject.SelfAndDescendants().First(o => o.Name == "NoButton")));
        // The dialog's own flag and the shared count of visible dialogs must both settle. A dialog
        // that closed without lowering the count would keep the wait from ending.
        _host.WaitUntil("the exit confirmation gone", () => !exit.isVisible && UIEvents.visibleDialogCount == 0);
        Assert.True(screen.infoBoardController.SceneObject.ActiveInHierarchy);
        _host.Click(Centre(SceneObject.Find("HomeButton")!));
        _host.WaitUntil("the title board back", () => title.SceneObject.ActiveInHierarchy);
        Assert.False(screen.infoBoardController.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, UIEvents.visibleDialogCount);

        // On the menu itself, the back key asks before leaving.
        _host.PressKey(KeyCode.Escape);
        Assert.True(screen.uiEvents!.exitConfirmDialog!.GetComponent<ConfirmDialog>()!.isVisible);
        Assert.Equal(TitleScene.Name, _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_help_text_scrolls_and_opens_at_its_top_the_audio_switch_shows_off_and_stores_a_press_and_the_hint_follows_touch()
    {
        var screen = ShowTitle();
        var help = screen.helpBoardController!;
        // The value is stored as on beforehand, so a switch that shows off further down cannot
        // have taken that from the store.
        LevelManager.SetIsAudioPatchOn(true);
        _host.Click(Centre(SceneObject.Find("HelpButton")!));
        _host.Step(2);
        // Help was opened with the pointer here, which brings up the TV hint. The tap near the end
        // opens it by touch and must swap the two hints.
        Assert.True(help.tvHint!.SceneObject.ActiveSelf);
        Assert.False(help.nonTVHint!.SceneObject.ActiveSelf);

        // The text is longer than its view on a phone held sideways: the wheel moves it.
        _host.Engine.Screen.SetSize(844, 390);
        _host.Step(3);
        var content = help.helpScrollContent!;
        var view = help.helpScrollingPlane!;
        Assert.True(content.Size.Y > view.Size.Y, $"content {content.Size.Y} in a view of {view.Size.Y}");
        // The pointer is moved over the scrolling view first, so that the wheel's turn has the
        // view under it. A negative turn moves further down the text, which raises the content's Y
        // above 0.
        _host.Engine.Input.FeedMouseMove(Centre(view.SceneObject));
        _host.Engine.Input.FeedScroll(new Vector2(0f, -10f));
        _host.Step(3);
        Assert.True(content.AnchoredPosition.Y > 0f);

        // The audio switch shows off whatever is stored; a press stores on.
        var toggle = help.audioPatchToggle!;
        Assert.False(toggle.isOn);
        _host.Click(Centre(toggle.SceneObject));
        Assert.Equal(1, LevelManager.GetInt(Mahjong.Game.Progress.SaveManager.KEY_AUDIO_PATCH_ON));

        _host.PressKey(KeyCode.Escape);
        _host.WaitUntil("the title board back", () => screen.titleBoardController!.SceneObject.ActiveInHierarchy);
        var tap = Centre(SceneObject.Find("HelpButton")!);
        // Press and release are fed in separate frames, so that the input sees a touch begin and
        // end instead of both at once.
        _host.Engine.Input.FeedTouchDown(0, tap);
        _host.Step();
        _host.Engine.Input.FeedTouchUp(0, tap);
        _host.Step(2);
        Assert.True(help.SceneObject.ActiveInHierarchy);
        // The content was left scrolled with Y above 0 before help was closed, so a value of 0
        // shows that opening puts it back at the top.
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
        Assert.False(help.tvHint.SceneObject.ActiveSelf);
        Assert.True(help.nonTVHint.SceneObject.ActiveSelf);
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    // the remote switches for the header and its language button, whether the language button shows
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_help_boards_header_and_its_language_button_show_only_as_the_remote_configuration_says(bool header, bool language, bool shown)
    {
        var screen = ShowTitle();
        // The switches are set after the title has loaded and before help opens, so they have to
        // be applied on opening.
        CurrentGameSettings.showHeaderButtonsOnHelp = header;
        CurrentGameSettings.showHeaderLanguageButtonOnHelp = language;

        _host.Click(Centre(SceneObject.Find("HelpButton")!));

        var help = screen.helpBoardController!;
        Assert.Equal(header, help.headerButtonsContainer!.SceneObject.ActiveSelf);
        Assert.Equal(language, help.headerLanguageButtonsContainer!.SceneObject.ActiveSelf);
        // With the header off and the language switch on, the language container is active by
        // itself and yet its button does not show, because the header above it is hidden. It takes
        // both switches.
        Assert.Equal(shown, SceneObject.Find("LanguageButton") is { ActiveInHierarchy: true });
    }

    [Theory]
    // screen, whether the version text leaves the row for the middle, the strip's width in screen pixels (0: the whole safe width)
    [InlineData(1280, 720, false, 540)]
    [InlineData(1920, 1080, false, 810)]
    [InlineData(390, 844, false, 0)]
    [InlineData(844, 390, false, 292.5f)]
    [InlineData(320, 900, true, 0)]
    public void The_title_board_places_its_planes_from_the_top_its_row_in_the_aspect_strip_and_the_version_by_the_screens_shape(
        int width, int height, bool versionInMiddle, float strip)
    {
        // The size is set before the title loads, so the board is laid out for this screen from
        // its first frame.
        _host.Engine.Screen.SetSize(width, height);
        var screen = ShowTitle();
        _host.Step(2);
        var board = screen.titleBoardController!;
        var boardRect = board.GetComponent<RectTransform>()!;
        // Gives how far a plane's top edge lies below the board's top edge, in screen pixels; 0
        // means that they touch.
        float Top(RectTransform rect) => Corners(boardRect)[1].Y - Corners(rect)[1].Y;
        var title = SceneObject.Find("TitlePlane")!.GetComponent<RectTransform>()!;
        var c = title.Size.Y / 2f;
        // Board sizes are in canvas units and world corners in pixels, so this factor converts the
        // one to the other. A board 1440 units high on a 720 pixel screen gives 0.5.
        var perUnit = height / boardRect.Size.Y;

        Assert.Equal(0f, Top(title), 0.5f);
        // Twice the half height is the title plane's full height, so the tiles start where the
        // title ends. The buttons start at 2.1 halves: for a title 200 units high, c is 100 and
        // the planes begin at 200 and 210.
        Assert.Equal(2f * c * perUnit, Top(SceneObject.Find("TileImages")!.GetComponent<RectTransform>()!), 1f);
        Assert.Equal(2.1f * c * perUnit, Top(SceneObject.Find("ButtonsPlane")!.GetComponent<RectTransform>()!), 1f);
        var achievements = Corners(SceneObject.Find("AchievementsIcon")!.GetComponent<RectTransform>()!);
        // The row is centred, so its left edge is half of what the strip leaves over: on 1280x720
        // the strip is 540 wide, three quarters of the height, and starts at 370. On the narrow
        // screens the strip is the whole width and starts at 0.
        var expectedLeft = (width - (strip > 0f ? strip : width)) / 2f;
        Assert.Equal(expectedLeft, achievements[0].X, 1f);
        Assert.Equal(TitleBoardController.BottomGap * perUnit, achievements[0].Y, 1f);
        var version = Corners(SceneObject.Find("VERSIONTEXT")!.GetComponent<RectTransform>()!);
        var versionCentre = (version[0].X + version[2].X) / 2f;
        // Counts as the middle when the text's centre is within one pixel of the screen's. The
        // comparison runs both ways, so a version text that wrongly sits in the middle fails too.
        Assert.Equal(versionInMiddle, MathF.Abs(versionCentre - (width / 2f)) < 1f);
        Assert.Empty(_host.Log.Errors);
    }

    /// <summary>
    /// Index 0 is the bottom left corner, 1 the top left and 2 the top right. Callers read edges
    /// and centres by these positions.
    /// </summary>
    private static Vector3[] Corners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }

    [Fact]
    public void The_title_board_slides_up_and_out_and_the_info_board_slides_in_from_below_and_goes_at_once()
    {
        var screen = ShowTitle();
        var title = screen.titleBoardController!;
        var info = screen.infoBoardController!;
        var titleRect = title.GetComponent<RectTransform>()!;
        var infoRect = info.panel!;
        // Paused play must not hold the boards: they run in real time.
        _host.Engine.Time.TimeScale = 0f;

        screen.ShowInfoBoard();
        _host.Step();
        Assert.True(title.SceneObject.ActiveSelf);
        // More than half the board's height below the middle means that the info panel starts
        // outside the view and has not jumped in.
        Assert.True(infoRect.AnchoredPosition.Y < -info.GetComponent<RectTransform>()!.Size.Y / 2f);
        // The extra 0.05 seconds carries the clock past the end of the slide, so that rounding of
        // frame times cannot leave it one frame short.
        _host.RunFor(TitleBoardController.HideSeconds + 0.05f);
        Assert.False(title.SceneObject.ActiveSelf);
        // The slide out ends three quarters of the board's height above its place. The offset
        // remains while the board is inactive, so showing it again has to reset it to zero.
        Assert.Equal(titleRect.Size.Y * 0.75f, titleRect.AnchoredPosition.Y, 0.01f);
        // The info board's slide takes longer than the title's, so it is still on its way when the
        // title has gone. A further ShowSeconds is enough to finish it.
        Assert.True(infoRect.AnchoredPosition.Y < 0f);
        _host.RunFor(InfoBoardController.ShowSeconds);
        Assert.Equal(Vector2.Zero, infoRect.AnchoredPosition);

        // No frame is run before the checks that follow, so the swap back has to be complete when
        // the call returns.
        screen.HideInfoBoard();
        Assert.False(info.SceneObject.ActiveSelf);
        Assert.True(title.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, titleRect.AnchoredPosition);

        // Help takes the title's place at once; a slide out cut short by a show leaves the board in place.
        screen.ShowHelpBoard();
        Assert.False(title.SceneObject.ActiveSelf);
        screen.HideHelpBoard();
        // The hide is left two frames into its slide and then overtaken by a show. Running past
        // the time it would have ended proves that the abandoned slide no longer switches the
        // board off or moves it.
        title.Hide();
        _host.Step(2);
        title.Show();
        _host.RunFor(TitleBoardController.HideSeconds + 0.05f);
        Assert.True(title.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, titleRect.AnchoredPosition);
    }

    [Fact]
    public void Help_opened_three_times_and_then_options_turns_debug_mode_on_and_the_next_options_press_opens_them()
    {
        var screen = ShowTitle();
        // Each round waits for the title board, since the buttons on it can be pressed again only
        // when it is back.
        for (var i = 0; i < 3; i++)
        {
            _host.Click(Centre(SceneObject.Find("HelpButton")!));
            _host.Click(Centre(SceneObject.Find("HomeButton")!));
            _host.WaitUntil("the title board back", () => screen.titleBoardController!.SceneObject.ActiveInHierarchy);
        }

        // After exactly three openings of help, this press is spent on turning debug mode on and
        // leaves the options closed. The next press finds the count used up and opens them.
        _host.Click(Centre(SceneObject.Find("OptionsIcon")!));
        Assert.True(LevelManager.DEBUG_MODE);
        Assert.False(screen.optionsDialogController!.IsVisible());
        Assert.True(SceneObject.Find("DebugIcon")!.ActiveInHierarchy);

        _host.Click(Centre(SceneObject.Find("OptionsIcon")!));
        Assert.True(screen.optionsDialogController.SceneObject.ActiveInHierarchy);
        _host.WaitUntil("the options board slid in", () => !screen.optionsDialogController.IsSliding);
        _host.Click(Centre(SceneObject.Find("CloseOptionsDialogButton")!));
        Assert.False(screen.optionsDialogController.IsVisible());
        // Visibility ends at the press, but the object stays active until it has slid out, so its
        // end is waited for separately.
        _host.WaitUntil("the options board slid out", () => !screen.optionsDialogController.SceneObject.ActiveInHierarchy);
        Assert.True(screen.titleBoardController!.SceneObject.ActiveInHierarchy);

        // The toast that said so takes the presses under it until it goes.
        _host.WaitUntil("the toast to go", () => Toast.instance is not { isShowing: true });
        _host.Click(Centre(SceneObject.Find("DebugIcon")!));
        _host.WaitUntil("the debug screen", () => _host.Engine.Scenes.ActiveSceneName == DebugScene.Name);
        _host.PressKey(KeyCode.Escape);
        // Both the scene's name and its controller are required, so the test does not end on a
        // scene that is active but not yet filled.
        _host.WaitUntil("the title again", () => _host.Engine.Scenes.ActiveSceneName == TitleScene.Name && SceneObject.FindObjectOfType<TitleScreenController>() is not null);
    }

    [Fact]
    public void The_options_board_slides_up_into_the_middle_in_a_second_and_back_down_in_half_a_second_in_real_time()
    {
        var screen = ShowTitle();
        var options = screen.optionsDialogController!;
        var panel = options.slidePanel!;
        // Stopping game time shows that the slide runs on real time; one tied to scaled time would
        // never leave its start.
        _host.Engine.Time.TimeScale = 0f;

        _host.Click(Centre(SceneObject.Find("OptionsIcon")!));
        Assert.True(options.IsVisible());
        Assert.True(panel.AnchoredPosition.Y < 0f);
        _host.RunFor(OptionsBoardController.ShowSeconds / 2f);
        Assert.True(options.IsSliding);
        _host.RunFor(OptionsBoardController.ShowSeconds / 2f + 0.05f);
        // The end position is compared exactly, so the slide must finish by setting its target and
        // not merely come close to it.
        Assert.Equal(0f, panel.AnchoredPosition.Y);
        Assert.False(options.IsSliding);

        screen.ShowTitleBoard();
        // The board stops counting as visible as soon as it starts to leave, while its object must
        // stay active for the slide to be seen.
        Assert.False(options.IsVisible());
        Assert.True(options.SceneObject.ActiveSelf);
        _host.RunFor(OptionsBoardController.HideSeconds + 0.05f);
        Assert.False(options.SceneObject.ActiveSelf);
        Assert.True(panel.AnchoredPosition.Y < -options.GetComponent<RectTransform>()!.Size.Y / 2f);
    }

    [Fact]
    public void Help_opened_twice_or_four_times_before_options_opens_them()
    {
        var screen = ShowTitle();
        // Opening the options sets the count back to 0, so the second round really counts 4. Two
        // openings fall short of three and four go past it, and neither turns debug mode on.
        foreach (var times in new[] { 2, 4 })
        {
            for (var i = 0; i < times; i++)
            {
                screen.ShowHelpBoard();
                screen.HideHelpBoard();
            }
            screen.ShowOptionsBoard();
            Assert.True(screen.optionsDialogController!.IsVisible());
            Assert.Equal(0, screen.helpBoardVisibleCount);
            screen.ShowTitleBoard();
        }
        Assert.False(LevelManager.DEBUG_MODE);
    }

    [Fact]
    public void The_first_arrow_shows_the_focus_on_play_and_held_for_a_few_frames_does_not_move_it()
    {
        ShowTitle();
        _host.Engine.Input.FeedKeyDown(KeyCode.DownArrow);
        // The key stays down for four frames and must count as one press. The first arrow only
        // makes the focus visible on play; the separate press after it moves the focus to help.
        _host.Step(4);
        _host.Engine.Input.FeedKeyUp(KeyCode.DownArrow);
        _host.Step();
        Assert.Equal("PlayButton", Marked());

        _host.PressKey(KeyCode.DownArrow);
        Assert.Equal("HelpButton", Marked());
        _host.PressKey(KeyCode.Return);
        Assert.True(SceneObject.FindObjectOfType<HelpBoardController>()!.IsVisible());
    }

    /// <summary>
    /// Returns null when no button is marked and throws when two are, so a focus that leaves its
    /// old marker behind is caught wherever this is used.
    /// </summary>
    private static string? Marked() =>
        SceneObject.FindObjectsOfType<DialogKeyButton>().SingleOrDefault(b => b.highlighter is { ActiveInHierarchy: true })?.Name;

    /// <summary>
    /// The order matters: the list is cleared after the title has loaded, so the title's own name
    /// is not in it. Each call loads the scene afresh, so use the controller it returns and not one
    /// from an earlier call.
    /// </summary>
    private TitleScreenController ShowTitle()
    {
        _host.LoadScene(TitleScene.Name);
        _host.Step(2);
        _loaded.Clear();
        return SceneObject.FindObjectOfType<TitleScreenController>()!;
    }

    private void PressPlay(string press)
    {
        if (press == "pointer")
        {
            PressPlayOn(SceneObject.FindObjectOfType<TitleScreenController>()!);
            return;
        }
        // Key names come from nameof in the test data; a string that names no KeyCode makes Parse
        // throw instead of pressing something else.
        _host.PressKey(Enum.Parse<KeyCode>(press));
    }

    private void PressPlayOn(TitleScreenController screen) => _host.Click(Centre(screen.playButton!.SceneObject));

    /// <summary>
    /// Averages two opposite corners: (100, 40) and (300, 80) give (200, 60). Take it anew before
    /// each click, since boards slide and layouts change with the screen. The object needs a
    /// RectTransform, or the call fails with a null reference.
    /// </summary>
    private static Vector2 Centre(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }
}
