/*
 * Drives audio sources on the engine's loop and reads the outcome in a real browser page, where an
 * injected script records the media elements played, the sources made for the audio graph and the
 * decodes. Every test follows the same path: inject the script, open the page, post work to the
 * loop, then wait on page state, since a posted action reaches the page some time later. The clips
 * are silent buffers, so the checks rest on element properties such as currentTime, paused, volume
 * and src, and not on anything heard. Between them the tests cover a start held back until a
 * press, control of a playing clip, two streams at once and the reuse of elements.
 */
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.Audio;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// Long clips (the music) stream through a media element rather than being decoded whole: what the game asks of
/// a source reaches that element, which plays outside the audio graph. The page's media elements are watched from
/// outside its script.
/// </summary>
public sealed class StreamedSoundPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    // Every element the page plays, the media element sources made, and the number of decodes.
    private const string Watch = """
        window.watched = { elements: [], graphed: 0, decodes: 0 };
        const play = HTMLMediaElement.prototype.play;
        HTMLMediaElement.prototype.play = function () {
          if (!watched.elements.includes(this)) watched.elements.push(this);
          return play.call(this);
        };
        const graph = AudioContext.prototype.createMediaElementSource;
        AudioContext.prototype.createMediaElementSource = function (...args) {
          watched.graphed++;
          return graph.apply(this, args);
        };
        const decode = BaseAudioContext.prototype.decodeAudioData;
        BaseAudioContext.prototype.decodeAudioData = function (...args) {
          watched.decodes++;
          return decode.apply(this, args);
        };
        window.music = () => watched.elements[watched.elements.length - 1];
        """;

    // Twenty seconds of quiet at a low rate: long enough to be music, small enough to be made at once.
    private static AudioClip LongClip() => AudioClip.Create("long", new float[20 * 8000], 1, 8000);

    [BrowserFact]
    public async Task A_long_loop_asked_for_before_the_first_press_streams_from_that_press_where_the_game_has_it()
    {
        // This test launches a browser of its own, set so that sound needs a press; the other
        // tests take the fixture's browser and click straight after connecting.
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await TestBrowser.LaunchAsync(playwright, soundNeedsPress: true);
        await using var display = await TestDisplay.StartAsync();
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 800, Height = 600 } });
        // The script wraps prototype methods, so it has to be registered before the page opens; a
        // play or decode that ran earlier would go uncounted.
        await context.AddInitScriptAsync(Watch);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        display.App.Loop.Post(_ =>
        {
            var source = new SceneObject("Music").AddComponent<AudioSource>();
            source.Clip = LongClip();
            source.Loop = true;
            source.Play();
        });
        // One waiting sound proves that the play has reached the page, so the two seconds measured
        // next fall wholly after the request.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsWaiting === 1");
        var asked = await page.EvaluateAsync<double>("() => performance.now()");
        // The delay is timed by the page's own clock: with asked at 1500, the wait ends once
        // performance.now() passes 3500. The game's loop has by then moved on at least two seconds
        // while the page has played nothing.
        await page.WaitForFunctionAsync($"() => performance.now() > {asked} + 2000");
        Assert.Empty(await page.EvaluateAsync<string[]>("() => watched.elements.map((e) => e.src)"));

        await page.Mouse.ClickAsync(10, 10);

        await page.WaitForFunctionAsync("() => music() && !music().paused && music().currentTime > 0");
        var start = await page.EvaluateAsync<double>("() => mahjongDisplay.stats.lastSoundStart");
        // The press came more than two seconds after the request, so a start below 2.0 would mean
        // the clip began from its head instead of where the game had it. The clip lasts 20
        // seconds, which keeps the upper bound of 10 clear of the loop's wrap.
        Assert.InRange(start, 2.0, 10.0);
        // The element has gone on playing since the start was recorded, hence the wide upper
        // margin: a start of 2.3 accepts 2.29 to 7.3. The 0.01 below allows for rounding in the
        // seek.
        Assert.InRange(await page.EvaluateAsync<double>("() => music().currentTime"), start - 0.01, start + 5);
        Assert.True(await page.EvaluateAsync<bool>("() => music().loop && music().src.includes('/audio/')"));
        Assert.Equal(0, await page.EvaluateAsync<int>("() => watched.decodes"));
        Assert.Equal(0, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.soundsWaiting"));
    }

    [BrowserFact]
    public async Task A_streamed_clip_keeps_its_place_through_pause_and_seek_takes_pitch_and_volume_and_a_stop_lets_it_go_till_it_plays_again()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        await context.AddInitScriptAsync(Watch);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.Mouse.ClickAsync(10, 10);
        // Assigned inside the first posted action and captured by the later ones. The wait for
        // music to pass 0.2 seconds shows that the first action has run, so source! holds in the
        // posts that follow.
        AudioSource? source = null;
        display.App.Loop.Post(_ =>
        {
            source = new SceneObject("Music").AddComponent<AudioSource>();
            source.Clip = LongClip();
            source.Loop = true;
            source.Volume = 0.5f;
            source.Play();
        });

        // The music plays on its own: the context, with nothing of its own sounding, rests after three seconds.
        await page.WaitForFunctionAsync("() => music()?.currentTime > 0.2", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        // With the context suspended, anything routed through the audio graph would be silent and
        // halted. The music still being unpaused, together with a graphed count of zero, shows
        // that it plays outside the graph.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.audio === 'suspended'", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        Assert.False(await page.EvaluateAsync<bool>("() => music().paused"));
        Assert.Equal(0.5, await page.EvaluateAsync<double>("() => music().volume"), 3);
        Assert.Equal(0, await page.EvaluateAsync<int>("() => watched.graphed"));

        display.App.Loop.Post(_ => source!.Pause());
        await page.WaitForFunctionAsync("() => music().paused");
        var paused = await page.EvaluateAsync<double>("() => music().currentTime");
        var at = await page.EvaluateAsync<double>("() => performance.now()");
        await page.WaitForFunctionAsync($"() => performance.now() > {at} + 1000");
        // A full second has passed since the first reading, so an element still running would be
        // about 1.0 further on; equality to two decimals rules that out.
        Assert.Equal(paused, await page.EvaluateAsync<double>("() => music().currentTime"), 2);

        display.App.Loop.Post(_ => source!.UnPause());
        await page.WaitForFunctionAsync($"() => !music().paused && music().currentTime > {paused} + 0.2");
        // The lower bound catches a resume from an earlier place, the upper one a jump ahead, such
        // as counting the paused second twice over.
        Assert.InRange(await page.EvaluateAsync<double>("() => music().currentTime"), paused, paused + 2);

        display.App.Loop.Post(engine =>
        {
            // From 15 seconds, 5 remain of the 20, and at pitch 1.5 they last about 3.3 seconds
            // before the loop wraps to zero. The checks on currentTime below have to be reached
            // within that time.
            source!.Time = 15f;
            source.Pitch = 1.5f;
            source.Volume = 0.25f;
            // 0.25 for the source times 0.4 for the listener gives the 0.1 that the volume wait
            // below looks for, with a small tolerance because the factors are floats.
            AudioSystem.For(engine).ListenerVolume = 0.4f;
        });
        await page.WaitForFunctionAsync("() => music().currentTime >= 15 && music().playbackRate === 1.5");
        Assert.InRange(await page.EvaluateAsync<double>("() => music().currentTime"), 15, 17);
        // With preservesPitch off, the browser raises the tone along with the speed, so a
        // playbackRate of 1.5 acts as a change of pitch and not just of tempo.
        Assert.False(await page.EvaluateAsync<bool>("() => music().preservesPitch"));
        // The source's volume under the listener's.
        await page.WaitForFunctionAsync("() => Math.abs(music().volume - 0.1) < 0.001");
        // The pause, the resume and the seek were all served by the element that began the clip; a
        // replacement would have been recorded as a second entry when played.
        Assert.Equal(1, await page.EvaluateAsync<int>("() => watched.elements.length"));

        display.App.Loop.Post(_ => source!.Stop());
        await page.WaitForFunctionAsync("() => music().paused && !music().hasAttribute('src')");

        // Played again, the same source streams anew from the start, at the pitch it keeps.
        display.App.Loop.Post(_ => source!.Play());
        // music() returns the last recorded element, and an element is recorded once however often
        // it plays, so this holds whether the replay takes the same element or a new one.
        await page.WaitForFunctionAsync("() => !music().paused && music().hasAttribute('src') && music().currentTime > 0.2");
        Assert.Equal(1.5, await page.EvaluateAsync<double>("() => music().playbackRate"));
        Assert.InRange(await page.EvaluateAsync<double>("() => music().currentTime"), 0.2, 3);
        Assert.Equal(0, await page.EvaluateAsync<int>("() => watched.decodes"));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_three_second_effect_beside_the_music_streams_too_and_the_context_stays_at_rest()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 800, Height = 600 } });
        await context.AddInitScriptAsync(Watch);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.Mouse.ClickAsync(10, 10);
        display.App.Loop.Post(_ =>
        {
            var music = new SceneObject("Music").AddComponent<AudioSource>();
            music.Clip = LongClip();
            music.Loop = true;
            music.Play();
        });
        // The context must be at rest before the chime starts; otherwise the final check could not
        // tell a context that stayed suspended from one that had yet to settle.
        await page.WaitForFunctionAsync("() => music()?.currentTime > 0.2 && mahjongDisplay.stats.audio === 'suspended'", null, new PageWaitForFunctionOptions { Timeout = 10000 });

        // A chime of three seconds, once.
        display.App.Loop.Post(_ =>
        {
            var chime = new SceneObject("Chime").AddComponent<AudioSource>();
            // 3 * 8000 samples at 8000 a second make three seconds. The chime doesn't loop, so the
            // wait below has to catch it between 0.2 seconds and its end.
            chime.Clip = AudioClip.Create("chime", new float[3 * 8000], 1, 8000);
            chime.Play();
        });
        await page.WaitForFunctionAsync("() => watched.elements.length === 2 && !watched.elements[1].paused && watched.elements[1].currentTime > 0.2");

        Assert.Equal(0, await page.EvaluateAsync<int>("() => watched.decodes"));
        // Read after the chime was seen playing, so the effect did not need the context woken for
        // it.
        Assert.Equal("suspended", await page.EvaluateAsync<string>("() => mahjongDisplay.stats.audio"));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task Long_clips_on_one_source_after_another_stream_through_the_elements_the_plays_before_let_go()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        await context.AddInitScriptAsync(Watch);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.Mouse.ClickAsync(10, 10);

        // A board's music and a long loop beside it; then the board goes and the next one's play on other sources,
        // as the effects' channels take turns at each board's loops.
        AudioSource Play(string name)
        {
            // Creates scene objects, so it is called from inside a posted action, on the engine's
            // loop, and not from the test's own thread.
            var source = new SceneObject(name).AddComponent<AudioSource>();
            source.Clip = LongClip();
            source.Loop = true;
            source.Play();
            return source;
        }
        // A JavaScript function kept as text; the waits wrap it in brackets and call it, as in (()
        // => ...)() === 2. Requiring currentTime above 0.1 counts elements that have really
        // advanced, not ones merely asked to play.
        const string Sounding = "() => watched.elements.filter((e) => !e.paused && e.currentTime > 0.1).length";
        for (var board = 1; board <= 4; board++)
        {
            // Declared inside the loop so that each round's two posted actions share an array of
            // their own: the first fills it, the second stops and destroys what it holds.
            AudioSource[] sources = [];
            var name = board.ToString(System.Globalization.CultureInfo.InvariantCulture);
            display.App.Loop.Post(_ => sources = [Play("Music " + name), Play("Waves " + name)]);
            await page.WaitForFunctionAsync($"() => ({Sounding})() === 2");
            display.App.Loop.Post(_ =>
            {
                foreach (var source in sources)
                {
                    source.Stop();
                    SceneObject.Destroy(source.SceneObject);
                }
            });
            // The next round must not begin until the elements have dropped their src, as an
            // element still held could not be taken again and the count below would grow.
            await page.WaitForFunctionAsync($"() => ({Sounding})() === 0 && watched.elements.every((e) => !e.hasAttribute('src'))");
        }

        // Four rounds of two loops make eight plays, yet two distinct elements were recorded, so
        // rounds two to four ran on those of the first.
        Assert.Equal(2, await page.EvaluateAsync<int>("() => watched.elements.length"));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }
}
