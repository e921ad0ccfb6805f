/*
 * Tests the screen controller: pausing and resuming the app with its ads, the first frame, game
 * pause and volume, the count of completed boards, the backup prompt and the store update dialog.
 * Much of its state is static, such as the pause start, the last interstitial time and the board
 * count, so tests set those fields directly instead of playing through what leads to them. The
 * inherited fixture supplies the host and a clock that can be moved. Screen steps the host once,
 * so a controller's first frame is over when a test gets it.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.Tests.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.UI;

public sealed class ScreenControllerTests : ProgressFixture
{
    private ScreenController Screen(bool handlesPause = true)
    {
        // Anything the controller reads on its first frame, such as the time scale, has to be set
        // before this helper is called.
        var screen = new SceneObject("ScreenController").AddComponent(new ScreenController { shouldHandlePause = handlesPause });
        Host.Step();
        return screen;
    }

    /// <summary>Start-up long enough ago, no recent full-screen ad, and an app-open ad ready: the gate opens.</summary>
    private void AppOpenAllowed()
    {
        LevelManager.SetInt(SaveManager.KEY_APP_OPEN_ADS_IS_ENABLED_FOR_THIS_USER, 1);
        new SceneObject("CurrentGameSettings").AddComponent(new CurrentGameSettings { allowAppOpenAds = true });
        Clock.Advance(TimeSpan.FromMinutes(3));
        // Real time starts near zero in a test, so a last display at 0 would look recent; -1000
        // puts it far enough back.
        ScreenController.lastInterstitialDisplayTimeInSeconds = -1000f;
        AdMobAppOpenAdManager.Instance.LoadAd();
        // Loading takes some frames, and the gate cannot open until the ad is there.
        Host.WaitUntil("the app-open ad to load", () => AdMobAppOpenAdManager.Instance.CanShowAppOpenAd(), 60);
    }

    private void InterstitialLoaded()
    {
        AdMobController.CreateFullscreen();
        Host.WaitUntil("the interstitial to load", AdMobController.IsFullscreenLoaded, 60);
    }

    /// <summary>
    /// The outcome lists what was seen in a fixed order: banner, appOpen with its delay, disposed,
    /// load. A new row has to use the same words and order, as the text is compared whole.
    /// </summary>
    public static TheoryData<string, bool, float, bool, string> Resumes => new()
    {
        // what, banner on before the pause, seconds away, app-open allowed, expected outcome
        { "under 30 s never schedules an app-open ad", true, 10f, true, "banner load" },
        { "banner on and the gate open: app-open in 1 s", true, 60f, true, "appOpen 1" },
        { "banner off and the gate open: app-open in 0.5 s", false, 60f, true, "appOpen 0.5" },
        { "gate closed: the banner comes back and a load is asked for", true, 60f, false, "banner load" },
        { "over two hours: every ad is disposed first", false, 7300f, false, "disposed load" },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_resume_takes_its_branch_by_the_time_away_the_banner_and_the_app_open_gate(string what, bool bannerOn, float away, bool allowed, string outcome)
    {
        SimulatedAds.Use(Host.Engine, "fill");
        var screen = Screen();
        if (allowed)
        {
            AppOpenAllowed();
        }
        // Loaded in every row, so that a missing interstitial after the resume can only mean it
        // was disposed.
        InterstitialLoaded();
        if (!bannerOn)
        {
            screen.HideBannerAd();
        }
        screen.OnAppPaused(true);
        // Pausing takes the banner down in every row, so a banner seen later was brought back by
        // the resume.
        Assert.False(AdMobController.isBannerSetToVisibleByApp);
        // Moves the start of the pause back instead of waiting: 60 makes the time away a minute,
        // and 7300 is just over the two hours, or 7200 s, of the last row.
        ScreenController.pauseStartTimeInSeconds = Time.RealtimeSinceStartup - away;
        // Cleared here so that a "load" in the outcome comes from the resume and not from the
        // set-up.
        AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = false;

        screen.OnAppPaused(false);

        var seen = new List<string>();
        if (AdMobController.isBannerSetToVisibleByApp)
        {
            seen.Add("banner");
        }
        if (screen.IsInvoking(nameof(ScreenController.ShowAppOpenAd)))
        {
            // 0.6 s lies between the two possible delays: a call still pending is the one of 1 s,
            // and one already gone is the one of 0.5 s.
            Host.RunFor(0.6f);
            seen.Add(screen.IsInvoking(nameof(ScreenController.ShowAppOpenAd)) ? "appOpen 1" : "appOpen 0.5");
        }
        if (AdMobController.interstitial is null)
        {
            seen.Add("disposed");
        }
        if (AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived)
        {
            seen.Add("load");
        }
        // Compared by hand, so that a failure names the row and what was actually seen.
        Assert.True(outcome == string.Join(" ", seen), $"{what}: {string.Join(" ", seen)}");
    }

    [Fact]
    public void A_screen_that_does_not_handle_pause_ignores_it_and_a_handling_one_saves_its_last_changes()
    {
        var quiet = Screen(handlesPause: false);
        LevelManager.SetInt("levelsPlayed", 3);
        quiet.OnAppPaused(true);
        // A pause that was handled would have stored its start time here and hidden the banner
        // checked next.
        Assert.Equal(0f, ScreenController.pauseStartTimeInSeconds);
        Assert.True(AdMobController.isBannerSetToVisibleByApp);

        var sm = SwitchToSaveManager();
        LevelManager.SetInt("levelsPlayed", 4);
        Host.RunFor(1f);
        // Pausing alone has to write the file; there is no resume, since a paused app may never
        // come back.
        Screen().OnAppPaused(true);
        Assert.True(File.Exists(sm.LastBitsFilePath));
    }

    [Theory]
    [InlineData(nameof(ScreenController))]
    [InlineData(nameof(DynamicLevelSelectScreenController))]
    public void A_screens_first_frame_marks_the_interstitial_delay_as_retrieved(string screen)
    {
        Assert.False(ScreenController.isInterstitialDelayRetrievedFromServer);
        // Both types have to do this, so that a subclass with a first frame of its own does not
        // lose the step.
        ScreenController controller = screen == nameof(ScreenController) ? new ScreenController() : new DynamicLevelSelectScreenController();
        new SceneObject("ScreenController").AddComponent(controller);
        Host.Step();
        Assert.True(ScreenController.isInterstitialDelayRetrievedFromServer);
    }

    [Fact]
    public void Pause_restores_the_time_scale_of_the_first_frame_and_a_volume_message_of_50_stores_half()
    {
        // Set before the screen exists, so that its first frame picks it up. With the usual scale
        // of 1, a resume that simply wrote 1 would pass unnoticed.
        Time.TimeScale = 0.5f;
        var screen = Screen();
        screen.Pause(true);
        Assert.Equal(0f, Time.TimeScale);
        screen.Pause(false);
        Assert.Equal(0.5f, Time.TimeScale);

        // The message carries a percentage and the store a fraction: 50 / 100 = 0.5.
        Host.Engine.BroadcastToAll("OnMusicVolumeChanged", 50f);
        Assert.Equal(0.5f, LevelManager.GetFloat(SaveManager.KEY_MUSIC_VOLUME));
    }

    /// <summary>
    /// A report follows each full 150 levels: with 300 they come at 150 / 300 = 50 and 300 / 300 =
    /// 100. With 151 there is one, at 150 / 151 = 99.3, cut to 99, and none for the last level.
    /// With no levels, only the count arrives.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 0)]
    [InlineData(300, new[] { 50, 100 }, 3)]
    [InlineData(151, new[] { 99 }, 3)]
    public void Counting_completed_boards_reports_progress_every_150_levels_and_then_the_count(int levels, int[] progress, int count)
    {
        LevelManager.numberOfLevels = levels;
        // Wins sit at the first level and on both sides of the step at 150. Each board has two
        // wins but counts once, hence 3.
        foreach (var level in new[] { 1, 150, 151 }.Where(l => l <= levels))
        {
            LevelManager.SetInt("level" + level + "wins", 2);
        }
        var screen = Screen();
        var heard = new List<int>();
        // Starts below zero, so that a finished count of 0 differs from one that has not been
        // reported yet.
        var counted = -1;
        screen.countingNumOfBoardsCompletedProgressEvent += (_, p) => heard.Add(p);
        screen.numOfBoardsCompletedCountedEvent += (_, c) => counted = c;

        screen.StartRoutine(screen.CountNumOfBoardsCompletedCoroutine());
        Host.WaitUntil("the count", () => counted >= 0, 10);

        Assert.Equal(progress, heard);
        Assert.Equal(count, counted);
        Assert.Equal(count, ScreenController.numOfBoardsCompletedValue);
    }

    /// <summary>
    /// The first row meets all the conditions and every other row breaks just one: a day too few, a
    /// backup already made, or a board count of -1, 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(31, 0, 5, true)]
    [InlineData(30, 0, 5, false)]
    [InlineData(31, 1, 5, false)]
    [InlineData(31, 0, -1, false)]
    [InlineData(31, 0, 0, false)]
    [InlineData(31, 0, 1, false)]
    public void The_backup_prompt_waits_for_30_days_no_backup_and_enough_counted_boards_whatever_the_culture(int days, int backedUp, int boards, bool prompts)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // This culture uses a calendar other than the Gregorian one by default, so a date
            // stored or read back through the current culture could come out wrong.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            CurrentGameSettings.promptToBackup = true;
            CurrentGameSettings.promptToBackupWhen = 2;
            var screen = Screen();
            LevelManager.LogBackupPromptDate();
            LevelManager.SetInt(SaveManager.KEY_HAS_BACKED_UP, backedUp);
            // The spare hour keeps the elapsed time clear of the exact day, so 30 days fail even
            // with an hour on top.
            Clock.Advance(TimeSpan.FromDays(days) + TimeSpan.FromHours(1));
            ScreenController.numOfBoardsCompletedValue = boards;

            Assert.Equal(prompts, screen.ShouldPromptToBackup());
        }
        finally
        {
            // The culture outlives the screen, so it is put back even when the assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_store_update_dialog_shown_is_a_fresh_one_never_one_destroyed_on_the_way()
    {
        ResourceRegistry.For(Host.Engine).Register("Templates/" + SettingStoreUpdateDialog.RESOURCE_NAME,
            () => SceneObject.CreateTemplate("Dialog").AddComponent<SettingStoreUpdateDialog>().SceneObject);
        var screen = Screen();
        var stale = new SceneObject("Stale").AddComponent<SettingStoreUpdateDialog>();
        // Cleared so that the stale dialog cannot be reached through Instance; the controller must
        // still get rid of it.
        SettingStoreUpdateDialog.Instance = null;
        var heard = 0;
        stale.updateCompleteEvent += _ => heard++;

        var shown = screen.OnShowSaveDataUpdateRequired();
        // A further frame lets any pending destruction happen, so the checks would also catch a
        // new dialog destroyed along with the old one.
        Host.Step();

        Assert.NotNull(shown);
        Assert.NotSame(stale, shown);
        Assert.True(stale.IsDestroyed);
        Assert.False(shown!.IsDestroyed);
        Assert.True(shown.isVisible);
        Assert.False(shown.HasSubscribers());
        Assert.Same(shown, ScreenController.settingStoreUpdateDialog);
    }
}
