/*
 * Measures two separate paths over the scene from BuildScene. The server-side set-up steps a
 * headless engine, builds one frame and encodes it once, so EncodeFrame and DrawFrame repeat their
 * work on fixed input. The page set-up starts the whole display app and a browser instead, and
 * PageFrame waits on the page's own frame counter. Each set-up fills only its own fields, and the
 * clean-up with the same targets releases them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mahjong.App.Display;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Rendering;
using Mahjong.Rendering.Skia.Rendering;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;
using SkiaSharp;

namespace Mahjong.Bench;

/// <summary>
/// The display's cost for an animated 300-sprite scene at 1280x720: encoding a frame and drawing it with
/// Skia on the server side, and the time between two frames the page draws in headless Chromium (found
/// on PATH or through MAHJONG_CHROMIUM; 1000 / that time is the page's frames per second).
/// </summary>
[MemoryDiagnoser]
public class DisplayBench
{
    /// <summary>
    /// Counts sprites, not tiles: BuildScene halves it by default, so 300 gives 150 tiles, each
    /// with a body and a face.
    /// </summary>
    private const int Sprites = 300;

    private HeadlessHost? _host;
    private Frame _frame = null!;
    private FrameEncoder _encoder = null!;
    private DisplayListWriter _writer = null!;
    private DisplayListRenderer _renderer = null!;
    private SKSurface _surface = null!;
    private TextureTable _textures = null!;
    private byte[] _list = [];

    private DisplayApp? _app;
    private IPlaywright? _playwright;
    private IBrowser? _browser;
    private IPage? _page;

    [GlobalSetup(Targets = [nameof(EncodeFrame), nameof(DrawFrame)])]
    public void SetUpServerSide()
    {
        _host = new HeadlessHost();
        _host.Engine.Screen.SetSize(1280, 720);
        BuildScene(_host.Engine);
        _host.Step(3);
        _frame = FrameBuilder.For(_host.Engine).Build(_host.Engine);
        // The encoder and the renderer below share this table, so the texture numbers written into
        // the list are looked up in the same table when it is drawn.
        _textures = new TextureTable(ResourceRegistry.For(_host.Engine).GetTexture);
        _encoder = new FrameEncoder(_textures.Number);
        _writer = new DisplayListWriter();
        _encoder.Encode(_frame, _writer);
        // ToArray takes a copy, so DrawFrame's input stays fixed when EncodeFrame writes to the
        // same writer again.
        _list = _writer.Written.ToArray();
        _renderer = new DisplayListRenderer(_textures.Image);
        _surface = SKSurface.Create(new SKImageInfo(1280, 720, SKColorType.Rgba8888, SKAlphaType.Premul));
    }

    [GlobalCleanup(Targets = [nameof(EncodeFrame), nameof(DrawFrame)])]
    public void CleanUpServerSide()
    {
        _surface.Dispose();
        _renderer.Dispose();
        _textures.Dispose();
        _host?.Dispose();
    }

    /// <summary>The engine's frame of 300 sprites into the page's display list.</summary>
    [Benchmark]
    public int EncodeFrame()
    {
        _encoder.Encode(_frame, _writer);
        return _writer.Length;
    }

    /// <summary>The display list drawn by Skia on the CPU at 1280x720 (screenshots, thumbnails).</summary>
    [Benchmark]
    public int DrawFrame()
    {
        _renderer.Draw(_list, _surface.Canvas, 1280, 720);
        // Finishes pending drawing inside the timed call, so its cost is not left to a later one.
        _surface.Flush();
        return _renderer.Skipped;
    }

    /// <summary>
    /// Blocks until the page is past its first frames, so the benchmark times a display that is
    /// already running.
    /// </summary>
    [GlobalSetup(Target = nameof(PageFrame))]
    public void SetUpPage() => SetUpPageAsync().GetAwaiter().GetResult();

    [GlobalCleanup(Target = nameof(PageFrame))]
    public void CleanUpPage() => CleanUpPageAsync().GetAwaiter().GetResult();

    /// <summary>Waits for the page to draw its next frame of the animated scene.</summary>
    [Benchmark]
    public Task<int> PageFrame() =>
        _page!.EvaluateAsync<int>("() => new Promise((done) => { const n = mahjongDisplay.stats.framesDrawn; const wait = () => mahjongDisplay.stats.framesDrawn > n ? done(n) : requestAnimationFrame(wait); wait(); })");

    /// <summary>
    /// The app starts before the page because the page needs the server's address. The method
    /// returns only once the page has drawn more than 30 frames, or throws after 15 seconds.
    /// </summary>
    private async Task SetUpPageAsync()
    {
        var engine = new EngineRuntime(new EngineSettings
        {
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "mahjong-bench-" + Guid.NewGuid().ToString("N")),
            TargetFrameRate = 60,
        });
        engine.Logger.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var log = new Logger();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        // Port 0 lets the system pick a free port, so the address is read from the running server
        // below. The callback must register the scene before it can load it by name.
        _app = await DisplayApp.StartAsync(new DisplayOptions { Port = 0 }, engine, e =>
        {
            e.Scenes.Catalog.Register("Bench", _ => BuildScene(e));
            e.Scenes.LoadScene("Bench");
        }, assets => new EngineFrameSource(assets), log);
        _playwright = await Playwright.CreateAsync();
        _browser = await TestBrowser.LaunchAsync(_playwright);
        _page = await _browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        await _page.GotoAsync(_app.Server.Address);
        try
        {
            await _page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 30", null, new PageWaitForFunctionOptions { Timeout = 15000 });
        }
        catch (TimeoutException)
        {
            // A bare timeout would not tell which side stalled: the page's counters beside the
            // loop's run and published counts help to place it in the engine, the publishing or
            // the drawing.
            var stats = await _page.EvaluateAsync<string>("() => JSON.stringify(mahjongDisplay.stats)");
            throw new InvalidOperationException($"The page drew too few frames: {stats}; the game ran {_app.Loop.FramesRun} frames and published {_app.Loop.FramesPublished}.");
        }
    }

    /// <summary>
    /// The null checks cover a set-up that stopped part way. The frame rate is read while the page
    /// is still open, and the browser closes before the Playwright driver and the app it is
    /// connected to.
    /// </summary>
    private async Task CleanUpPageAsync()
    {
        if (_page is not null)
        {
            var fps = await _page.EvaluateAsync<int>("() => mahjongDisplay.stats.fps");
            Console.WriteLine($"// The page drew {fps} frames in its last second.");
        }
        if (_browser is not null)
        {
            await _browser.DisposeAsync();
        }
        _playwright?.Dispose();
        if (_app is not null)
        {
            await _app.DisposeAsync();
        }
    }

    /// <summary>Tiles of two pictures (a tile and its tinted face), the first <paramref name="turning"/> of them (every one
    /// unless given) turning a little each frame.</summary>
    internal static void BuildScene(EngineRuntime engine, int tiles = Sprites / 2, int turning = int.MaxValue)
    {
        var resources = ResourceRegistry.For(engine);
        resources.RegisterTexture(Solid("bench/tile", 64, 80, 240, 230, 210));
        resources.RegisterTexture(Solid("bench/face", 40, 52, 200, 60, 50));
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
        var tile = Sprite.WholeTexture("tile", "bench/tile", 64, 80, 160f);
        var face = Sprite.WholeTexture("face", "bench/face", 40, 52, 160f);
        // For 150 tiles the root of 240 is about 15.5, giving 16 columns; (150 + 15) / 16 rounds
        // down to 10 rows, the last one partly filled. The step is the smaller of 14 / 16 = 0.875
        // and 8 / 10 = 0.8, so the grid fits in both directions.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(tiles * 1.6f));
        var rows = (tiles + columns - 1) / columns;
        var step = MathF.Min(14f / columns, 8f / rows);
        for (var i = 0; i < tiles; i++)
        {
            var t = new SceneObject("Tile" + i);
            // Centres the grid on the origin: with 16 columns and a step of 0.8, column 0 lies at
            // -7.5 * 0.8 = -6 and column 15 at 6.
            t.Transform.Position = new Vector3(((i % columns) - ((columns - 1) / 2f)) * step, ((i / columns) - ((rows - 1) / 2f)) * step, 0f);
            t.Transform.LocalScale = Vector3.One * (step / 0.55f);
            // Orders go in pairs, so that a face lies over its own tile and under the next one:
            // tile 3 has 6, its face 7, tile 4 has 8.
            t.AddComponent(new SpriteRenderer { Sprite = tile, SortingOrder = i * 2 });
            if (i < turning)
            {
                t.AddComponent<Turn>();
            }
            var f = new SceneObject("Face");
            f.SetParent(t, worldPositionStays: false);
            var r = f.AddComponent(new SpriteRenderer { Sprite = face, SortingOrder = (i * 2) + 1 });
            r.Material.SetVector("_HSVAAdjust", new Vector4(0f, 0.2f, 0.1f, 0f));
        }
    }

    /// <summary>
    /// Fills an opaque picture with four bytes a pixel, in the order red, green, blue, alpha; 64 by
    /// 80 takes 20,480 bytes.
    /// </summary>
    private static Texture Solid(string id, int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        }
        return new Texture(id, width, height, rgba);
    }

    private sealed class Turn : Component
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: 90 a second
        /// comes to 1.5 in a frame of 1/60 second.
        /// </summary>
        public override void OnEveryFrame() => Transform.Rotate(new Vector3(0f, 0f, 90f * Engine!.Time.DeltaTime));
    }
}
