/*
 * Checks the page's work outside drawing: playing sounds, showing a web page over the game and
 * opening one in a new tab. Each test posts an action to the game loop, because the engine's
 * objects are used there, then watches the result from the browser through the
 * mahjongDisplay.stats counters, the page's elements or a new tab. Engine events are counted or
 * collected by handlers and polled for, since page and engine run apart and neither sees the
 * other's change at once.
 */
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.TestSupport.Browser;
using Mahjong.TestSupport.Web;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>What the page does for the game besides drawing: sounds, web pages.</summary>
public sealed class PageServicesTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public async Task A_sound_the_game_plays_is_fetched_once_and_started_with_web_audio()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // Browsers hold audio back until the user has acted on the page, so a click comes before
        // any sound.
        await page.Mouse.ClickAsync(10, 10);

        display.App.Loop.Post(_ =>
        {
            // 4410 samples on one channel at 44100 a second make a tone of a tenth of a second.
            var clip = AudioClip.Create("tone", [.. Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.2f)], 1, 44100);
            var speaker = new SceneObject("Speaker");
            // Two sources share one clip, which separates the counts: two sounds must start, yet
            // only one fetch may happen.
            speaker.AddComponent<AudioSource>().Clip = clip;
            speaker.AddComponent<AudioSource>().Clip = clip;
            foreach (var source in speaker.GetComponents<AudioSource>())
            {
                source.Play();
            }
        });

        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsStarted === 2");
        Assert.Equal(1, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.soundFetches"));
    }

    [BrowserFact]
    public async Task The_page_s_audio_rests_once_its_sounds_have_ended_and_wakes_for_the_next()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.Mouse.ClickAsync(10, 10);
        var clip = AudioClip.Create("tone", [.. Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.2f)], 1, 44100);
        // Assigned inside the first posted action and used again in a later one. The wait for the
        // first started sound in between ensures that it is set by then.
        AudioSource? source = null;
        display.App.Loop.Post(_ =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
        });
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsStarted === 1");

        // Playing again before the audio is suspended would only show a sound starting on audio
        // that was still running, not audio waking up.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.audio === 'suspended'");
        display.App.Loop.Post(_ => source!.Play());

        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsStarted === 2 && mahjongDisplay.stats.audio === 'running'");
    }

    /// <summary>
    /// The counterpart of the shared short clip, which is fetched once for two starts: here one
    /// clip of 48000 samples at 8000 a second is fetched once for each of its two starts.
    /// </summary>
    [BrowserFact]
    public async Task A_long_clip_is_let_go_once_it_stops_and_fetched_again_to_play_again()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.Mouse.ClickAsync(10, 10);
        // Six seconds, as music is longer than a sound effect.
        var clip = AudioClip.Create("long", new float[6 * 8000], 1, 8000);
        AudioSource? source = null;
        display.App.Loop.Post(_ =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
        });
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsStarted === 1");

        // Stop and Play run back to back in one action, so the clip must be fetched again even
        // when no pause separates the two.
        display.App.Loop.Post(_ =>
        {
            source!.Stop();
            source.Play();
        });

        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsStarted === 2");
        Assert.Equal(2, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.soundFetches"));
    }

    [BrowserFact]
    public async Task The_in_app_browser_is_an_overlay_whose_back_button_returns_to_the_game()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var other = await OtherSite.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        var backs = 0;

        display.App.Loop.Post(engine =>
        {
            var browser = BrowserService.For(engine);
            // Subscribed in the same action and ahead of the opening, so no press can come before
            // the handler is there.
            browser.BackButtonPressed += () => backs++;
            browser.OpenInApp(other.Origin + "/", new InAppBrowserOptions { BackButtonText = "Back to the game" });
        });
        await page.WaitForSelectorAsync("#browser:not([hidden])");
        Assert.Equal("Back to the game", await page.InnerTextAsync("#browser-back"));
        await page.ClickAsync("#browser-back");

        await page.WaitForSelectorAsync("#browser", new PageWaitForSelectorOptions { State = WaitForSelectorState.Hidden });
        // The overlay hiding in the page does not show that the engine has heard of the press, so
        // the count is polled before the engine's own state is asked for.
        await TestDisplay.WaitUntilAsync(() => backs == 1);
        Assert.False(await display.QueryAsync(engine => BrowserService.For(engine).IsInAppBrowserOpen));
    }

    [BrowserFact]
    public async Task The_in_app_browser_refuses_the_games_own_address()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        var errors = new List<string>();
        // Built with the host name localhost, the game's port and a valid token, so the refusal
        // has to recognise the game under that spelling.
        var own = $"http://localhost:{display.App.Server.Port}/?token={display.Token}";

        display.App.Loop.Post(engine =>
        {
            var browser = BrowserService.For(engine);
            // The handler goes on before OpenInApp, so that an error raised during the call itself
            // is also collected.
            browser.LoadFinishedWithError += (_, error) => errors.Add(error);
            browser.OpenInApp(own);
        });

        await TestDisplay.WaitUntilAsync(() => errors.Count == 1);
        Assert.Equal("refused address", errors[0]);
        Assert.True(await page.IsHiddenAsync("#browser"));
        // Hidden is not enough: the frame element must not exist at all, so the refused address
        // was not left loading out of sight.
        Assert.Equal(0, await page.Locator("#browser-frame").CountAsync());
    }

    [BrowserFact]
    public async Task A_page_for_the_system_browser_opens_in_a_new_tab()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var other = await OtherSite.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // Browsers commonly block a new tab that no user gesture preceded, hence the click.
        await page.Mouse.ClickAsync(10, 10);

        // The wait starts before the action is posted and is awaited after it; started later, it
        // could miss a tab that opens quickly.
        var popup = page.Context.WaitForPageAsync();
        display.App.Loop.Post(engine => BrowserService.For(engine).OpenUrl(other.Origin + "/"));
        var tab = await popup;

        await tab.WaitForLoadStateAsync();
        Assert.StartsWith(other.Origin, tab.Url, StringComparison.Ordinal);
    }
}
