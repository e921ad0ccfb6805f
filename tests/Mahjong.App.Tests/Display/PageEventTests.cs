/*
 * Checks, over a real socket and HTTP, that things done on the engine's thread reach the page as
 * events, and that the page's answer comes back. Each test starts a display, says hello and waits
 * for a first frame, then posts work to the game loop and reads the resulting events in order. The
 * sound test goes on to fetch the clip an event names; the browser test sends a message back and
 * polls for its effect.
 */
using System.Net;
using Mahjong.Content.Audio;
using Mahjong.Engine;
using Mahjong.Engine.Audio;
using Mahjong.Engine.Platform;

namespace Mahjong.App.Tests.Display;

public sealed class PageEventTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_played_sound_reaches_the_page_with_a_clip_it_can_fetch_as_wav(bool shipped)
    {
        // A shipped clip carries no samples: the page is sent its file.
        var name = GameAudio.Names[0];
        // Either a clip that only points to its file, or one made here from 4410 silent samples, a
        // tenth of a second at 44100 Hz.
        var clip = shipped ? new AudioClip(name, 1f, GameAudio.Folder + "/" + name) : AudioClip.Create("beep", new float[4410], 1, 44100);
        await using var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync();
        Assert.NotNull(await socket.ReceiveFrameAsync());

        display.App.Loop.Post(engine =>
        {
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = 0.5f;
            source.Play();
            // Set after Play, so it must arrive as a change of its own following the play event.
            source.Pitch = 2f;
        });
        // Setting the volume before playing reports a change too; the page ignores changes of silent sources.
        var events = new List<System.Text.Json.JsonElement>();
        // Ends early when no further event comes in time; the comparison below then fails on the
        // shorter list.
        while (events.Count < 3 && await socket.ReceiveEventAsync("audio") is { } e)
        {
            events.Add(e);
        }
        Assert.Equal(["change", "play", "change"], events.Select(e => e.GetProperty("op").GetString()));
        var (play, change) = (events[1], events[2]);

        Assert.Equal(0.5, play.GetProperty("volume").GetDouble(), 3);
        Assert.Equal(2.0, change.GetProperty("pitch").GetDouble(), 3);
        using var http = new HttpClient();
        var wav = await http.GetAsync($"{display.Origin}/audio/{play.GetProperty("clip").GetInt32()}?token={display.Token}");
        var bytes = await wav.Content.ReadAsByteArrayAsync();
        Assert.Equal("audio/wav", wav.Content.Headers.ContentType?.MediaType);
        Assert.Equal("RIFF"u8.ToArray(), bytes[..4]);
        var (channels, _, frames) = WavFile.ReadFormat(bytes, bytes.Length)!.Value;
        // The made clip must be a 44-byte header plus 4410 samples of two bytes, 8864 bytes. For
        // the shipped one, the header's own frame and channel counts must account for the whole
        // length.
        Assert.Equal(shipped ? bytes.Length : 44 + (4410 * 2), 44 + (frames * channels * 2));
        // The same route without the token is refused.
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync($"{display.Origin}/audio/1")).StatusCode);
    }

    [Fact]
    public async Task Web_pages_open_in_the_page_and_its_back_button_closes_the_in_app_browser()
    {
        await using var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync();
        Assert.NotNull(await socket.ReceiveFrameAsync());
        var backPressed = 0;

        display.App.Loop.Post(engine =>
        {
            var browser = BrowserService.For(engine);
            browser.BackButtonPressed += () => backPressed++;
            browser.OpenUrl("https://example.com/support");
            browser.OpenInApp("https://example.com/help", new InAppBrowserOptions { BackButtonText = "Done" });
        });
        // Both events have type "open", so they are told apart by order: the first is the external
        // page, the second the in-app one.
        var external = await socket.ReceiveEventAsync("open");
        var inApp = await socket.ReceiveEventAsync("open");
        await socket.SendAsync(new { t = "browser", e = "closed" });

        Assert.False(external!.Value.GetProperty("inApp").GetBoolean());
        Assert.Equal("https://example.com/support", external.Value.GetProperty("url").GetString());
        Assert.True(inApp!.Value.GetProperty("inApp").GetBoolean());
        Assert.Equal("Done", inApp.Value.GetProperty("back").GetString());
        // Polled because the closed message is handled on other threads after SendAsync returns.
        // It must both raise the back button event once and leave the browser marked as closed.
        await TestDisplay.WaitUntilAsync(() => backPressed == 1 && !BrowserService.For(display.App.Engine).IsInAppBrowserOpen);
    }
}
