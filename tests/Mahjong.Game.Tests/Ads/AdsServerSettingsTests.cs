/*
 * Checks the text configuration that tunes ads, its single fetch per run, and the countdown that
 * holds full-screen ads back. Configuration text goes straight into ApplySettings, and the outcome
 * is read from static fields of CurrentGameSettings and ScreenController as well as from the
 * component. The fetch runs as a routine that needs host frames to advance, while the countdown
 * works on a stored preference with a cached copy. Every test gets its own headless host, disposed
 * afterwards.
 */
using System.Diagnostics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.Ads;

/// <summary>The older ads-only configuration and the stored countdown.</summary>
public sealed class AdsServerSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // the file, then the interstitial delay, the shuffles switch (on before) and the no-more-moves switch (off before)
    [InlineData("ads_delay_seconds:121", 121f, true, false)]
    [InlineData("ads_delay_seconds:899", 899f, true, false)]
    [InlineData("ads_delay_seconds:120", 180f, true, false)]
    [InlineData("ads_delay_seconds:900", 180f, true, false)]
    [InlineData("ads_delay_seconds:3:4", 180f, true, false)]
    [InlineData(" ads_delay_seconds : 300 ", 300f, true, false)]
    [InlineData("ads_delay_seconds:soon#interstitial_for_no_more_moves:1", 180f, true, true)]
    [InlineData("interstitial_for_shuffles:2", 180f, true, false)]
    [InlineData("interstitial_for_shuffles:0#interstitial_for_no_more_moves:1", 180f, false, true)]
    [InlineData("ads_delay_seconds:240\r\n#num_of_hints:3#interstitial_for_shuffles\n:0", 240f, false, false)]
    public void Three_keys_apply_by_their_rules_and_anything_else_is_skipped(string text, float delay, bool shuffles, bool noMoreMoves)
    {
        // The shuffles switch starts on in both the component and the static settings, so a result
        // of off can come from the parsed text alone.
        var settings = new SceneObject("AdsServerSettings").AddComponent(new AdsServerSettings { allowInterstitialForShuffles = true });
        CurrentGameSettings.allowInterstitialForShuffles = true;

        settings.ApplySettings(text);

        Assert.Equal(delay, ScreenController.delayPerInterstitialInSeconds);
        // An accepted delay reaches both the screen controller and the component. A rejected one
        // leaves each at its own default, 180 and 246. The range excludes its ends: 121 and 899
        // apply, 120 and 900 do not.
        Assert.Equal(delay == 180f ? 246f : delay, settings.delayPerInterstitial);
        Assert.Equal(shuffles, CurrentGameSettings.allowInterstitialForShuffles);
        Assert.Equal(noMoreMoves, CurrentGameSettings.allowInterstitialForNoMoreMoves);
        // The text's num_of_hints:3 is not among the keys applied, so both hint counts keep their
        // defaults.
        Assert.Equal(8, CurrentGameSettings.numOfHints);
        Assert.Equal(10, AdsServerSettings.numOfHints);
    }

    [Fact]
    public void It_fetches_once_per_run_and_a_later_copy_removes_itself()
    {
        // Points at a local port where a refused connection is expected, so the error path runs
        // without a real server.
        var first = new SceneObject("AdsServerSettings").AddComponent(new AdsServerSettings { url = "http://127.0.0.1:9/config.txt" });
        _host.Step();
        // Already set after the first frame, before the wait for the answer, so the flag does not
        // mean that a value arrived.
        Assert.True(AdsServerSettings.isInterstitialDelayRetrievedFromServer);
        // The refusal comes back from another thread, however busy the host, and at the latest when the request's
        // own time-out gives up; frames step meanwhile, each giving the other threads their turn.
        var watch = Stopwatch.StartNew();
        // The time limit turns a routine that hangs into a failed assertion below instead of an
        // endless loop.
        while (first.IsRoutineRunning(nameof(AdsServerSettings.GetInterstitialDelayFromServer)) && watch.Elapsed.TotalSeconds < AdsServerSettings.TimeoutSeconds * 30)
        {
            Thread.Yield();
            _host.Step();
        }
        Assert.False(first.IsRoutineRunning(nameof(AdsServerSettings.GetInterstitialDelayFromServer)));
        Assert.True(_host.Log.Contains("GetInterstitialDelayFromServer error"));

        var later = new SceneObject("AdsServerSettings").AddComponent<AdsServerSettings>();
        _host.Step();

        Assert.True(later.IsDestroyed);
        Assert.Same(first, AdsServerSettings.Instance);
        // Compares the whole message, so the error line, which starts with the method's name
        // alone, is not counted as a second fetch.
        Assert.Equal(1, _host.Log.Entries.Count(e => e.Message == "AdsServerSettings::GetInterstitialDelayFromServer"));
        Assert.Equal(180f, ScreenController.delayPerInterstitialInSeconds);
    }

    [Fact]
    public void The_countdown_is_read_once_stored_on_every_step_and_stops_at_minus_100()
    {
        // The first query reads 2 and caches it. The 50 written behind its back is therefore
        // ignored, and the next decrease stores 1.
        Preferences.SetInt(AdsCountdown.KEY, 2);
        Assert.False(AdsCountdown.CanDisplayFullscreenAds());
        Preferences.SetInt(AdsCountdown.KEY, 50);

        AdsCountdown.DecreaseCountdown();
        Assert.Equal(1, Preferences.GetInt(AdsCountdown.KEY));
        AdsCountdown.DecreaseCountdown();
        // The second decrease brings the value to 0, which is low enough for ads to be allowed.
        Assert.True(AdsCountdown.CanDisplayFullscreenAds());
        // From 0, 150 steps would reach -150, so the floor at -100 is certain to be met.
        for (var i = 0; i < 150; i++)
        {
            AdsCountdown.DecreaseCountdown();
        }

        Assert.Equal(-100, Preferences.GetInt(AdsCountdown.KEY));
        Assert.Equal(-100, AdsCountdown.coundownValue);
        Assert.True(AdsCountdown.CanDisplayFullscreenAds());
    }

    [Fact]
    public void The_kept_ads_object_has_a_switch_nothing_uses()
    {
        var kept = new SceneObject("AdsController").AddComponent<AdsController>();
        var later = new SceneObject("AdsController").AddComponent<AdsController>();
        // The later copy removes itself during this frame; before it, both objects still exist.
        _host.Step();

        Assert.Same(kept, AdsController.Instance);
        Assert.True(later.IsDestroyed);
        Assert.False(AdsController.isAdVisible);
    }
}
