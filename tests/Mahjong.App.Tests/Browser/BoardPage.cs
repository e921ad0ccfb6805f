using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// The board screen on the page, as its page tests open it: the game started with the test's set-up and a
/// 1280x720 page on it (or the size asked), once the board is built and its bar shown. Beside it, what those tests share: finding
/// the board, placing a press, playing a pair and shooting the page at three sizes.
/// </summary>
internal sealed class BoardPage : IAsyncDisposable
{
    private readonly IBrowserContext _context;

    private BoardPage(TestDisplay display, IBrowserContext context, IPage page)
    {
        Display = display;
        _context = context;
        Page = page;
    }

    public TestDisplay Display { get; }

    public IPage Page { get; }

    public void Deconstruct(out TestDisplay display, out IPage page) => (display, page) = (Display, Page);

    /// <summary>Starts the game with <paramref name="setUp"/> and opens its page, with touch when asked.</summary>
    /// <param name="script">Run in the page before its own scripts (a stand-in game pad, say).</param>
    /// <param name="size">The page's size; 1280x720 unless given.</param>
    /// <param name="dataFolder">The game's data folder, kept by the test, for a game started again on it.</param>
    /// <param name="whileStarting">
    /// What the test does while the game starts, begun before the page opens (so that it sees the first frame)
    /// and awaited before the board is awaited.
    /// </param>
    internal static async Task<BoardPage> OpenAsync(BrowserFixture browser, Action<EngineRuntime> setUp, bool touch = false, string? script = null,
        (int Width, int Height)? size = null, Func<TestDisplay, IPage, Task>? whileStarting = null, string? dataFolder = null)
    {
        var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, setUp, dataFolder);
        IBrowserContext? context = null;
        try
        {
            context = await browser.NewContextAsync(size?.Width ?? 1280, size?.Height ?? 720, touch);
            var page = await context.NewPageAsync();
            if (script is not null)
            {
                await page.AddInitScriptAsync(script);
            }
            var starting = whileStarting?.Invoke(display, page) ?? Task.CompletedTask;
            await page.GotoAsync(display.Address);
            await starting;
            await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.IsShown, 20);
            return new BoardPage(display, context, page);
        }
        catch
        {
            if (context is not null)
            {
                await context.DisposeAsync();
            }
            await display.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The board scene at that level (on the engine's thread, in a set-up); on a small board of that layout when
    /// one is given, after <paramref name="before"/> has run with the engine current.
    /// </summary>
    internal static void LoadBoard(EngineRuntime engine, int level, string? layout = null, Action? before = null)
    {
        Program.SetUpScenes(engine, level);
        using var scope = engine.MakeCurrent();
        before?.Invoke();
        if (layout is not null)
        {
            var record = SceneObject.CreateTemplate("SmallBoard").AddComponent<BoardData>();
            record.xmlTextData = layout;
            CurrentGameSettings.instance!.SetBoardData(record);
        }
        engine.Scenes.LoadScene(GameScene.Name);
    }

    public async ValueTask DisposeAsync()
    {
        await _context.DisposeAsync();
        await Display.DisposeAsync();
    }

    internal static BoardScreenController? Board(EngineRuntime engine) => engine.FindComponents<BoardScreenController>().SingleOrDefault();

    /// <summary>A screen point of the engine (origin bottom left) as a page point (origin top left).</summary>
    internal static Vector2 OnPage(EngineRuntime engine, Vector3 screen) => new(screen.X, engine.Screen.Height - screen.Y);

    /// <summary>The page point at the centre of the shown interface object of that name.</summary>
    internal static Vector2 CentreOf(EngineRuntime engine, string name)
    {
        var rect = engine.FindComponents<RectTransform>().First(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return OnPage(engine, (corners[0] + corners[2]) / 2f);
    }

    /// <summary>A panel of choices shown and at rest, its grid's places given (the grid places them in a frame's layout phase).</summary>
    internal static bool ChoicesAtRest<T>(EngineRuntime engine) where T : SelectableButton =>
        engine.FindComponents<T>().Where(b => b.SceneObject.ActiveInHierarchy).ToList() is { Count: > 0 } shown
        && shown.All(b => !Tween.IsTweening(b.SceneObject.Parent!))
        && shown.Select(b => CentreOf(engine, b.Name)).Distinct().Count() == shown.Count;

    /// <summary>The page point at the centre of the shown interface object of that name.</summary>
    internal static Task<Vector2> CentreAsync(TestDisplay display, string name) => display.QueryAsync(e =>
    {
        var rect = e.FindComponents<RectTransform>().Single(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return OnPage(e, (corners[0] + corners[2]) / 2f);
    });

    /// <summary>Until no options board slides: a press aims at where a button stands.</summary>
    internal static Task StillAsync(TestDisplay display) =>
        display.WaitUntilAsync(e => !e.FindComponents<Mahjong.Game.Screens.OptionsBoardController>().Any(o => o.IsSliding), what: "the options board at rest");

    /// <summary>A pointer click on the interface object of that name, once it is shown (on the top bar, once the bar has slid in).</summary>
    internal static async Task ClickAsync(IPage page, TestDisplay display, string name)
    {
        await display.WaitUntilAsync(e => e.FindComponents<RectTransform>().Any(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy && BarAtRestUnder(e, r)),
            describe: _ => $"name \"{name}\"");
        await StillAsync(display);
        var at = await CentreAsync(display, name);
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    private static bool BarAtRestUnder(EngineRuntime engine, RectTransform rect) =>
        Board(engine)?.gameUI is not { } bar || !rect.Transform.IsChildOf(bar.Transform) || (bar.InView >= 1f && !Tween.IsTweening(bar.SceneObject));

    /// <summary>A pointer click on the track of the shown slider of that name, that far along it (0 its low end, 1 its high end).</summary>
    internal static async Task ClickAlongAsync(IPage page, TestDisplay display, string slider, float along)
    {
        await display.WaitUntilAsync(e => e.FindComponents<RectTransform>().Any(r => r.SceneObject.Name == slider && r.SceneObject.ActiveInHierarchy),
            describe: _ => $"slider \"{slider}\"");
        await StillAsync(display);
        var at = await display.QueryAsync(e =>
        {
            var track = e.FindComponents<RectTransform>().Single(r => r.SceneObject.Name == "Track" && r.SceneObject.Parent!.Name == slider && r.SceneObject.ActiveInHierarchy);
            var corners = new Vector3[4];
            track.GetWorldCorners(corners);
            return OnPage(e, Vector3.Lerp(corners[0], corners[2], along) with { Y = (corners[0].Y + corners[2].Y) / 2f });
        });
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    /// <summary>Presses both tiles of a pair where the page shows them and waits for the match.</summary>
    internal static async Task PlayPairAsync(IPage page, TestDisplay display, (TileController, TileController) pair, bool touch)
    {
        foreach (var tile in (TileController[])[pair.Item1, pair.Item2])
        {
            await display.WaitUntilAsync(e => !Board(e)!.mIsAnimatingBoardEntry && tile.SceneObject.ActiveInHierarchy);
            // An options board sliding out still dims the board and takes the press.
            await StillAsync(display);
            var at = await display.QueryAsync(e => OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position)));
            if (touch)
            {
                await page.Touchscreen.TapAsync(at.X, at.Y);
            }
            else
            {
                await page.Mouse.ClickAsync(at.X, at.Y);
            }
            await display.WaitUntilAsync(e => tile.isMatched() || Board(e)!.GetSelectedTileController() == tile, describe: _ => $"pressed at {at}");
        }
        await display.WaitUntilAsync(_ => pair.Item1.isMatched() && pair.Item2.isMatched());
    }

    /// <summary>The name of the key button whose focus mark shows, or none.</summary>
    internal static string? MarkedButton(EngineRuntime engine) =>
        engine.FindComponents<DialogKeyButton>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.highlighter is { ActiveInHierarchy: true })?.Name;

    /// <summary>A pointer click on the shown object of that name in the world (a collider's object), where the main camera shows it.</summary>
    internal static async Task ClickWorldAsync(IPage page, TestDisplay display, string name)
    {
        await display.WaitUntilAsync(e => e.FindComponents<Collider2D>().Any(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy),
            describe: _ => $"name \"{name}\"");
        await StillAsync(display);
        var at = await display.QueryAsync(e =>
        {
            var target = e.FindComponents<Collider2D>().First(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy).SceneObject;
            return OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(target.Transform.Position));
        });
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    internal static BoardKeyFocus KeyFocus(EngineRuntime engine) => engine.FindComponents<BoardKeyFocus>().Single();

    /// <summary>
    /// Moves the board's key focus with the arrows to the tile, by the fewest steps the board's own key rules give
    /// (<see cref="BoardKeyFocus.NextTile"/>); the first arrow, while no tile shows the focus, only shows it.
    /// </summary>
    internal static async Task KeyToTileAsync(IPage page, TestDisplay display, TileController tile)
    {
        if (await display.QueryAsync(e => KeyFocus(e).focusedTile is null || !KeyFocus(e).tileMarker!.Enabled))
        {
            await page.Keyboard.PressAsync("ArrowRight");
            await display.WaitUntilAsync(e => KeyFocus(e).tileMarker!.Enabled && KeyFocus(e).focusedTile is not null, what: "the first arrow to show the focus");
        }
        var keys = await display.QueryAsync(e => KeysBetween(Board(e)!, KeyFocus(e).focusedTile!, tile));
        foreach (var key in keys ?? throw new InvalidOperationException("no arrows lead the focus to the tile"))
        {
            await KeyStepAsync(page, display, key);
        }
        Assert.True(await display.QueryAsync(e => KeyFocus(e).focusedTile == tile), "the arrows led the focus to the tile");
    }

    /// <summary>The arrows from one tile to the other, fewest first, each step as the board takes it.</summary>
    private static List<string>? KeysBetween(BoardScreenController board, TileController from, TileController to)
    {
        (string Key, Vector2 Direction)[] arrows = [("ArrowRight", Vector2.UnitX), ("ArrowLeft", -Vector2.UnitX), ("ArrowUp", Vector2.UnitY), ("ArrowDown", -Vector2.UnitY)];
        var came = new Dictionary<TileController, (TileController From, string Key)?> { [from] = null };
        var queue = new Queue<TileController>([from]);
        while (queue.TryDequeue(out var at))
        {
            if (at == to)
            {
                var keys = new List<string>();
                for (var step = came[at]; step is { } s; step = came[s.From])
                {
                    keys.Insert(0, s.Key);
                }
                return keys;
            }
            foreach (var (key, direction) in arrows)
            {
                if (BoardKeyFocus.NextTile(board, at, direction) is { } next && came.TryAdd(next, (at, key)))
                {
                    queue.Enqueue(next);
                }
            }
        }
        return null;
    }

    /// <summary>Presses an arrow and waits until the board's key focus has moved.</summary>
    internal static async Task KeyStepAsync(IPage page, TestDisplay display, string key)
    {
        var before = await display.QueryAsync(e => (KeyFocus(e).focusedTile, KeyFocus(e).focusedButton, KeyFocus(e).isOnBar));
        await page.Keyboard.PressAsync(key);
        await display.WaitUntilAsync(e => (KeyFocus(e).focusedTile, KeyFocus(e).focusedButton, KeyFocus(e).isOnBar) != before, what: key + " to move the focus");
    }

    /// <summary>
    /// What the page shows now at 1920x1080, 390x844 and 1280x720, each once the screen has been laid out for it
    /// (the board by default) with no options board sliding, <paramref name="frames"/> more frames have run and the page has drawn the newest.
    /// </summary>
    internal static async Task ShootAtThreeSizesAsync(IPage page, TestDisplay display, Func<int, int, string> path,
        Func<EngineRuntime, int, int, bool>? laidOut = null, int frames = 5)
    {
        laidOut ??= (e, w, h) => Board(e) is { } b && b.lastScreenWidth == w && b.lastScreenHeight == h;
        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            await display.WaitUntilAsync(e => laidOut(e, w, h), describe: _ => $"viewport {w}x{h}");
            await StillAsync(display);
            var drawn = await display.QueryAsync(e => e.Time.FrameCount);
            await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + frames);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = path(w, h) });
        }
    }
}
