/*
 * Tests the page from end to end: what it draws, what input it sends to the engine, and who may
 * connect to it. Most tests start a display showing a square, open the page with its token and
 * then compare screenshots, page counters or the input recorded by the display's probe. One draws
 * another scene both in the page and with the Skia renderer and compares the pixels. The
 * connection tests cover the token, the origin check and the takeover by a second page. As
 * browser, server and engine run side by side, the tests wait for a condition before they assert.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Rendering.Skia.Rendering;
using Mahjong.TestSupport.Browser;
using Mahjong.TestSupport.Web;
using Microsoft.Playwright;
using SkiaSharp;

namespace Mahjong.App.Tests.Browser;

public sealed class PageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public async Task The_page_draws_the_frames_sprite_from_a_texture_it_fetched_once()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // Waiting for more than thirty frames gives the page many chances to fetch the texture
        // again, so the fetch count of one at the end means something.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 30");

        using var shot = SKBitmap.Decode(await page.ScreenshotAsync());

        Assert.Equal(1280, shot.Width);
        // The samples close in on the square's sides: red at x 102 and 200 but background at 90
        // and 305 puts the left edge between 90 and 102 and the right one between 200 and 305.
        // Exact colours work because the points avoid the blended edges.
        Assert.Equal(SKColors.Red, shot.GetPixel(200, 150));
        Assert.Equal(SKColors.Red, shot.GetPixel(102, 52));
        Assert.Equal(new SKColor(10, 20, 90), shot.GetPixel(90, 150));
        Assert.Equal(new SKColor(10, 20, 90), shot.GetPixel(305, 150));
        Assert.Equal(1, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.textureFetches"));
    }

    [BrowserFact]
    public async Task The_page_and_the_Skia_renderer_draw_the_same_frame_alike()
    {
        await using var display = await TestDisplay.StartAsync(assets => new SceneryFrameSource(assets));
        await using var context = await fixture.NewContextAsync(600, 400);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // A still frame is drawn once, when its pictures are all there.
        await PageFrames.NewestDrawnAsync(page, display);
        using var shot = SKBitmap.Decode(await page.ScreenshotAsync());

        // Taken after the screenshot, because this opens a connection of its own, and a new
        // connection takes over from the page, which would then show its notice over the picture.
        var frame = await FrameOfAsync(display);
        using var surface = SKSurface.Create(new SKImageInfo(600, 400, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Textures come from the same asset store that serves the page, so both renderers start
        // from the same pictures; an unknown number gives null.
        using var renderer = new DisplayListRenderer(id => display.App.Assets.TryGet(AssetKind.Texture, id, out var png, out _) ? SKImage.FromEncodedData(png) : null);
        renderer.Draw(frame, surface.Canvas, 600, 400);
        using var drawn = SKBitmap.FromImage(surface.Snapshot());

        // Counts pixels, not channels. The limit below is 240000 / 200 = 1200, so at most 1199
        // pixels, just under half a percent, may differ.
        var differing = 0;
        for (var y = 0; y < 400; y++)
        {
            for (var x = 0; x < 600; x++)
            {
                var (a, b) = (shot.GetPixel(x, y), drawn.GetPixel(x, y));
                // One channel is enough to make a pixel differ: 100 against 148 still passes, 100
                // against 149 counts.
                if (Math.Abs(a.Red - b.Red) > 48 || Math.Abs(a.Green - b.Green) > 48 || Math.Abs(a.Blue - b.Blue) > 48)
                {
                    differing++;
                }
            }
        }
        // Edges are anti-aliased a little differently; whole shapes must agree.
        Assert.True(differing < 600 * 400 / 200, $"{differing} pixels differ");
    }

    [BrowserFact]
    public async Task A_click_reaches_the_engine_at_its_position_from_the_bottom_left()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);

        await page.Mouse.ClickAsync(200, 150);

        await TestDisplay.WaitUntilAsync(() => display.Probe.Clicks.Count == 1);
        // The browser measures y from the top and the engine from the bottom, so a click at 150 in
        // a window 720 high arrives at 570.
        Assert.Equal(new Vector2(200, 720 - 150), display.Probe.Clicks[0]);
    }

    [BrowserFact]
    public async Task A_tap_on_a_touch_screen_is_a_touch_and_pixels_count_at_the_device_ratio()
    {
        await using var display = await StartAsync();
        // Made from the browser directly, because this context needs a touch screen and a device
        // ratio besides its size.
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 400, Height = 300 },
            DeviceScaleFactor = 2,
            HasTouch = true,
        });
        var page = await ConnectedPage.OpenAsync(context, display.Address);

        await page.Touchscreen.TapAsync(100, 50);

        // Waiting for the end of the touch ensures that the whole tap has arrived; the first
        // record is then the one checked.
        await TestDisplay.WaitUntilAsync(() => display.Probe.Touches.Any(t => t.Phase == TouchPhase.Ended));
        var touch = display.Probe.Touches[0];
        Assert.Equal(0, touch.Finger);
        // Two device pixels to each page unit turn the tap at (100, 50) into (200, 100) from the
        // top, which is y 500 from the bottom of a screen 600 high. The 400 by 300 viewport
        // likewise counts as 800 by 600.
        Assert.Equal(new Vector2(200, 600 - 100), touch.Position);
        Assert.Equal((800, 600), display.Probe.ScreenSize);
    }

    [BrowserFact]
    public async Task Keys_and_the_wheel_reach_the_engine()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await ConnectedPage.OpenAsync(context, display.Address);

        await page.Keyboard.PressAsync("Space");
        await page.Keyboard.PressAsync("ArrowLeft");
        await page.Keyboard.PressAsync("Escape");
        await page.Mouse.MoveAsync(300, 300);
        await page.Mouse.WheelAsync(0, 100);

        // Keys and wheel are both awaited, as either may be the last to arrive.
        await TestDisplay.WaitUntilAsync(() => display.Probe.KeysDown.Count == 3 && display.Probe.Scroll != 0);
        // Both sides are in the order of the KeyCode values, not of the presses, so this checks
        // which keys came and not their sequence.
        Assert.Equal([KeyCode.Escape, KeyCode.Space, KeyCode.LeftArrow], display.Probe.KeysDown.Order());
        // A wheel movement of 100 downwards in the browser is one step of -1 in the engine.
        Assert.Equal(-1f, display.Probe.Scroll, 3);
    }

    [BrowserFact]
    public async Task Resizing_the_window_changes_the_screen_size()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // The first size must have reached the engine before the resize, so that the later value
        // can only come from the change.
        await TestDisplay.WaitUntilAsync(() => display.Probe.ScreenSize == (1280, 720));

        await page.SetViewportSizeAsync(640, 900);

        await TestDisplay.WaitUntilAsync(() => display.Probe.ScreenSize == (640, 900));
        // The drawing element's own width is checked too, since the engine could know the new size
        // while the page still drew at the old one.
        await page.WaitForFunctionAsync("() => document.getElementById('screen').width === 640");
    }

    [BrowserFact]
    public async Task Without_the_token_the_page_says_where_to_go_and_connects_nothing()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await context.NewPageAsync();

        await page.GotoAsync(display.Origin + "/");

        await page.WaitForFunctionAsync("() => !document.getElementById('notice').hidden");
        Assert.Contains("Open the address the game printed", await page.InnerTextAsync("#notice"), StringComparison.Ordinal);
        // The notice is awaited first, so this is read after the page has decided not to connect.
        Assert.False(display.App.Sessions.HasPlayer);
    }

    [BrowserFact]
    public async Task A_reload_of_the_tab_plays_on_without_the_token_in_its_address()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // The address is already bare before the reload, so the reload cannot get the token from
        // it.
        Assert.Equal(display.Origin + "/", page.Url);

        await page.ReloadAsync();

        // A reload starts the page's script afresh, so these counters belong to the new load and
        // not to the one before.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.connected && mahjongDisplay.stats.framesDrawn > 0");
        Assert.True(await page.IsHiddenAsync("#notice"));
        await TestDisplay.WaitUntilAsync(() => display.App.Sessions.HasPlayer);
    }

    [BrowserFact]
    public async Task Once_read_the_token_leaves_the_address_bar_and_the_history()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await context.NewPageAsync();
        // Browsers report breaches of the content policy in the console, and listening starts
        // before navigation so that those raised during loading are caught.
        var violations = ConsoleLines(page, m => m.Text.Contains("Content Security Policy", StringComparison.Ordinal));
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");

        Assert.DoesNotContain(display.Token, page.Url, StringComparison.Ordinal);
        Assert.Equal(display.Origin + "/", page.Url);
        Assert.Empty(violations);
    }

    [BrowserFact]
    public async Task Opening_the_page_logs_no_error_in_its_console()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await context.NewPageAsync();
        var errors = ConsoleLines(page, m => m.Type == "error");
        // Uncaught exceptions arrive by this event rather than as console messages, so both go
        // into one list. It is not cleared before the reload, and errors from either load fail the
        // test.
        page.PageError += (_, error) => errors.Add(error);
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 10");
        // The browser asks for the site's icon on its own; the page has none, and saying so is not an error.
        await page.ReloadAsync();
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.connected && mahjongDisplay.stats.framesDrawn > 10");

        Assert.Empty(errors);
    }

    [BrowserFact]
    public async Task A_page_from_another_origin_cannot_connect_even_with_the_token()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await context.NewPageAsync();
        // Another site on this machine: the browser itself already keeps public sites away from loopback.
        await using var other = await OtherSite.StartAsync();
        var elsewhere = other.Origin;
        await page.GotoAsync(elsewhere + "/");

        // A failed handshake closes the socket without ever opening it, so a close that comes
        // first means refusal. A promise settles only once, so a close after a successful opening
        // would still leave 'open'.
        var outcome = await page.EvaluateAsync<string>(
            """
            (url) => new Promise((resolve) => {
              const socket = new WebSocket(url);
              socket.onopen = () => resolve('open');
              socket.onclose = () => resolve('refused');
            })
            """,
            display.SocketUri(display.Token).ToString());

        Assert.Equal("refused", outcome);
        // The log must name the other site's origin, which shows that the connection failed over
        // its origin and not for some unrelated reason.
        Assert.True(display.ServerLog.Contains($"origin '{elsewhere}'"));
        Assert.False(display.App.Sessions.HasPlayer);
    }

    [BrowserFact]
    public async Task A_second_page_takes_over_and_the_first_says_so()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        var first = await ConnectedPage.OpenAsync(context, display.Address);

        var second = await ConnectedPage.OpenAsync(context, display.Address);

        await first.WaitForFunctionAsync("() => mahjongDisplay.stats.ended");
        Assert.Equal(PlayerSessions.TakenOverMessage, await first.InnerTextAsync("#notice"));
        // Checked once the first page has ended, to show that the takeover ended that page alone.
        Assert.False(await second.EvaluateAsync<bool>("() => mahjongDisplay.stats.ended"));
    }

    /// <summary>
    /// Connects as a client without a browser and returns the first frame received. Origin is set
    /// by hand because ClientWebSocket sends none by itself and the server checks it. A null result
    /// becomes an exception, so the caller never compares against nothing.
    /// </summary>
    private static async Task<byte[]> FrameOfAsync(TestDisplay display)
    {
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", display.Origin);
        await socket.ConnectAsync(display.SocketUri(display.Token), CancellationToken.None);
        return await socket.ReceiveFrameAsync() ?? throw new InvalidOperationException("No frame came.");
    }

    private static Task<TestDisplay> StartAsync() => TestDisplay.StartAsync(assets => new SquareFrameSource(assets));

    /// <summary>The texts of the page's console messages that <paramref name="keep"/> picks, as they come.</summary>
    private static List<string> ConsoleLines(IPage page, Func<IConsoleMessage, bool> keep)
    {
        // The list is returned empty and fills as messages arrive, so call this before navigating
        // and read the list only after waiting for the page.
        var lines = new List<string>();
        page.Console += (_, message) =>
        {
            if (keep(message))
            {
                lines.Add(message.Text);
            }
        };
        return lines;
    }
}
