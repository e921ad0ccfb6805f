/*
 * Checks how a settings text from the server turns into game settings. Tests hand ApplySettings a
 * string of key:value entries separated by # and read the resulting static settings; a later entry
 * for the same key can override an earlier one. The last test goes through the real fetch routine
 * instead, stepping the host until a refused connection ends it. Each test gets its own host, and
 * with it settings at their defaults, such as 8 hints.
 */
using System.Diagnostics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Online;

namespace Mahjong.Game.Tests.Board;

public sealed class ServerSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ServerSettings _settings;

    /// <summary>
    /// The host's field initialiser runs before this body, so its engine exists by the time the
    /// component is created.
    /// </summary>
    public ServerSettingsTests()
    {
        _settings = new SceneObject("ServerSettings").AddComponent<ServerSettings>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Of the numbers here, those under 6 become 7, while 6 stands. An entry that is no number or
    /// has a second colon leaves the default 8, and of two valid entries the later wins.
    /// </summary>
    [Theory]
    [InlineData("num_of_hints:5", 7)]
    [InlineData("num_of_hints:6", 6)]
    [InlineData("num_of_hints:-3", 7)]
    [InlineData(" num_of_hints : 12 ", 12)]
    [InlineData("num_of_hints:x", 8)]
    [InlineData("num_of_hints:6:7", 8)]
    [InlineData("num_of_hints:9#num_of_hints:11", 11)]
    public void Hints_per_board(string text, int hints)
    {
        _settings.ApplySettings(text);

        Assert.Equal(hints, CurrentGameSettings.numOfHints);
    }

    /// <summary>
    /// After a 1 has switched the setting on, a 2 changes nothing and a 0 turns it off.
    /// </summary>
    [Theory]
    [InlineData("interstitial_for_shuffles:1", true)]
    [InlineData("interstitial_for_shuffles:1#interstitial_for_shuffles:2", true)]
    [InlineData("interstitial_for_shuffles:1#interstitial_for_shuffles:0", false)]
    public void The_interstitial_switches_keep_their_value_for_other_numbers(string text, bool on)
    {
        _settings.ApplySettings(text);

        Assert.Equal(on, CurrentGameSettings.allowInterstitialForShuffles);
    }

    [Fact]
    public void On_off_keys_are_on_only_for_1_and_line_breaks_carry_no_meaning()
    {
        // The first line break sits inside a key that still has to match, another follows the 1,
        // and the closing # leaves an empty entry that must do no harm.
        _settings.ApplySettings("banner_in_game:2#avoid_same_stacked_tiles\r\n:0#allow_untangle_board_when_no_more_moves_possible:1\n#");

        Assert.False(CurrentGameSettings.bannerInGame);
        Assert.False(CurrentGameSettings.avoidSameStackedTiles);
        Assert.True(BoardScreenController.ALLOW_UNTANGLE_WHEN_AT_DEAD_END);
    }

    [Fact]
    public void App_open_ads_allowed_by_the_file_are_switched_on_and_one_is_asked_for()
    {
        _settings.ApplySettings("allow_app_open_ads:1");

        Assert.True(Mahjong.Game.Ads.AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS);
        Assert.True(Mahjong.Game.Ads.AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived);
    }

    /// <summary>A screen that asks for no ads, as the start-up screen waiting for the consent choice.</summary>
    private sealed class StartUpScreen : Mahjong.Game.UI.ScreenController
    {
        public override void OnFirstFrame()
        {
        }
    }

    [Fact]
    public void Test_ad_units_switched_on_where_no_banner_was_asked_for_ask_for_none()
    {
        // The screen has to exist and have run a frame before the settings arrive, so that the
        // switch meets a running screen that wants no ads.
        new SceneObject("ScreenController").AddComponent<StartUpScreen>();
        _host.Step();

        _settings.ApplySettings("test_mode_use_test_ad_ids:1");

        Assert.True(Mahjong.Game.Ads.AdMobController.TEST_MODE_USE_TEST_AD_IDS);
        Assert.Null(Mahjong.Game.Ads.AdMobController.bannerView);
        Assert.False(Mahjong.Game.Ads.AdMobController.isInitialized);
    }

    [Fact]
    public void Message_texts_turn_underscores_into_spaces_and_br_into_line_breaks()
    {
        _settings.ApplySettings("unlimited_reward_message:Watch_an_ad<br>for_more");

        Assert.Equal("Watch an ad" + Environment.NewLine + "for more", CurrentGameSettings.unlimitedRewardMessage);
    }

    [Fact]
    public void News_needs_its_flag_and_address_before_its_button_text()
    {
        // Button text ahead of the flag and address is accepted. The second text has the flag but
        // an empty address, and it takes back the true left by the first.
        _settings.ApplySettings("news_button_text:Hi#has_news:1#news_url:example.org/news");
        Assert.True(CurrentGameSettings.hasNews);

        _settings.ApplySettings("has_news:1#news_url:#news_button_text:Hi");
        Assert.False(CurrentGameSettings.hasNews);
        Assert.False(ServerSettings.hasNews);
    }

    [Theory]
    // key, stored before (-1: never drawn), percentage given, what is stored after
    [InlineData("appOpenOnForThisUser", "app_open_ads_percent_of_users", -1, 100, 1)]
    [InlineData("appOpenOnForThisUser", "app_open_ads_percent_of_users", -1, 0, 0)]
    [InlineData("appOpenOnForThisUser", "app_open_ads_percent_of_users", 0, 100, 0)]
    [InlineData("rewIntOnForThisUser", "rewarded_interstitial_percent_of_users", -1, 100, 1)]
    [InlineData("rewIntOnForThisUser", "rewarded_interstitial_percent_of_users", 1, 0, 1)]
    public void A_player_is_drawn_into_a_group_once(string stored, string entry, int before, int percent, int after)
    {
        // For -1 nothing is stored, so the player counts as not yet drawn.
        if (before >= 0)
        {
            Mahjong.Game.Progress.LevelManager.SetInt(stored, before);
        }

        // Percentages of 100 and 0 take chance out of the draw. The second entry carries the
        // opposite one, so a repeated draw would show: with 100 then 0, the stored 1 must survive.
        _settings.ApplySettings(entry + ":" + percent + "#" + entry + ":" + (100 - percent));

        Assert.Equal(after, Mahjong.Game.Progress.LevelManager.GetInt(stored, -1, false));
    }

    [Fact]
    public void A_failed_fetch_leaves_every_default_and_raises_nothing()
    {
        var raised = false;
        _settings.readyEvent += _ => raised = true;
        _settings.url = "http://127.0.0.1:9/none.txt";

        _host.Step();
        // The refusal comes back from another thread: give it real time.
        var watch = Stopwatch.StartNew();
        while (_settings.IsRoutineRunning(nameof(ServerSettings.GetSettingsFromServer)) && watch.Elapsed.TotalSeconds < 60)
        {
            Thread.Yield();
            _host.Step();
        }

        Assert.True(_host.Log.Contains("ServerSettings::GetSettingsFromServer() error"));
        Assert.False(raised);
        Assert.False(ServerSettings.serverDataLoaded);
        Assert.Equal(8, CurrentGameSettings.numOfHints);
    }
}
