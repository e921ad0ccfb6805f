/*
 * Checks, with the engine and the page side by side, that music started by the game stays silent
 * in the browser until a press and then joins the track partway through. The engine tells when the
 * music is playing and how much time has passed; the page's own counters tell which sounds wait
 * and which have started. The silent stretch has to be timed before the click, because the last
 * check depends on its length.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>A browser that keeps a page silent until the player's first press, as browsers do by default for players.</summary>
public sealed class SoundStartPageTests
{
    private static readonly string Shots = ShotFolder.For(nameof(SoundStartPageTests));

    [BrowserFact]
    public async Task The_title_music_waits_for_the_first_press_and_starts_there_where_the_game_has_it()
    {
        Directory.CreateDirectory(Shots);
        using var playwright = await Playwright.CreateAsync();
        // Launches its own browser instead of using a shared one, because the rule that sound
        // needs a press is chosen at launch.
        await using var browser = await TestBrowser.LaunchAsync(playwright, soundNeedsPress: true);
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            engine.Scenes.LoadScene(TitleScene.Name);
        });
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => e.FindComponents<TitleScreenController>().Any() && MusicManager.mInstance?.GetPlayingAudioClip()?.Name == "music1", 20);
        try
        {
            await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsWaiting === 1");
        }
        catch (TimeoutException)
        {
            // Puts the page's counters into the failure message, which a bare timeout would not
            // show.
            Assert.Fail(await page.EvaluateAsync<string>("() => JSON.stringify(mahjongDisplay.stats)"));
        }
        // Measured on the engine's clock, which runs on while the page is silent; two seconds must
        // pass with no sound started.
        var title = await display.QueryAsync(e => e.Time.RealtimeSinceStartup);
        await display.WaitUntilAsync(e => e.Time.RealtimeSinceStartup > title + 2f);
        Assert.Equal(0, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.soundsStarted"));

        // A press beside the play button: the music starts, two seconds and more into its track.
        await page.Mouse.ClickAsync(60, 60);

        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsWaiting === 0 && mahjongDisplay.stats.soundsStarted >= 1");
        // The lower bound follows from the two-second wait: a track begun from its start at the
        // press would report about 0 and fail, while a press 2.5 seconds in gives about 2.5. The
        // upper bound leaves room for a slow run.
        Assert.InRange(await page.EvaluateAsync<double>("() => mahjongDisplay.stats.lastSoundStart"), 2.0, 30.0);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/title-sounding-1280x720.png" });
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }
}
