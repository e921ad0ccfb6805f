using System.Numerics;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>What the board screen's page tests share: finding the board, placing a press, waiting and shooting.</summary>
internal static class BoardPage
{
    internal static BoardScreenController? Board(EngineRuntime engine) => engine.FindComponents<BoardScreenController>().SingleOrDefault();

    /// <summary>A screen point of the engine (origin bottom left) as a page point (origin top left).</summary>
    internal static Vector2 OnPage(EngineRuntime engine, Vector3 screen) => new(screen.X, engine.Screen.Height - screen.Y);

    /// <summary>The page point at the centre of the shown interface object of that name.</summary>
    internal static Task<Vector2> CentreAsync(TestDisplay display, string name) => display.QueryAsync(e =>
    {
        var rect = e.FindComponents<RectTransform>().Single(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return OnPage(e, (corners[0] + corners[2]) / 2f);
    });

    /// <summary>A pointer click on the interface object of that name, once it is shown.</summary>
    internal static async Task ClickAsync(IPage page, TestDisplay display, string name)
    {
        Assert.True(await Eventually(display, e => e.FindComponents<RectTransform>().Any(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy)), name + " is not shown");
        var at = await CentreAsync(display, name);
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    /// <summary>Presses both tiles of a pair where the page shows them and waits for the match.</summary>
    internal static async Task PlayPairAsync(IPage page, TestDisplay display, (TileController, TileController) pair, bool touch)
    {
        foreach (var tile in (TileController[])[pair.Item1, pair.Item2])
        {
            Assert.True(await Eventually(display, e => !Board(e)!.mIsAnimatingBoardEntry && tile.SceneObject.ActiveInHierarchy));
            var at = await display.QueryAsync(e => OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position)));
            if (touch)
            {
                await page.Touchscreen.TapAsync(at.X, at.Y);
            }
            else
            {
                await page.Mouse.ClickAsync(at.X, at.Y);
            }
            Assert.True(await Eventually(display, e => tile.isMatched() || Board(e)!.GetSelectedTileController() == tile), $"the tile at {at} was not taken");
        }
        Assert.True(await Eventually(display, _ => pair.Item1.isMatched() && pair.Item2.isMatched()));
    }

    internal static async Task<bool> Eventually(TestDisplay display, Func<EngineRuntime, bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (await display.QueryAsync(condition))
            {
                return true;
            }
            await Task.Delay(30);
        }
        return await display.QueryAsync(condition);
    }

    /// <summary>
    /// What the page shows now at 1920x1080, 390x844 and 1280x720, each once the screen has been laid out for it
    /// (the board by default), <paramref name="frames"/> more frames have run and the page has drawn the newest.
    /// </summary>
    internal static async Task ShootAtThreeSizesAsync(IPage page, TestDisplay display, Func<int, int, string> path,
        Func<EngineRuntime, int, int, bool>? laidOut = null, int frames = 5)
    {
        laidOut ??= (e, w, h) => Board(e) is { } b && b.lastScreenWidth == w && b.lastScreenHeight == h;
        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            Assert.True(await Eventually(display, e => laidOut(e, w, h)), $"the screen was never laid out for {w}x{h}");
            var drawn = await display.QueryAsync(e => e.Time.FrameCount);
            Assert.True(await Eventually(display, e => e.Time.FrameCount > drawn + frames));
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = path(w, h) });
        }
    }
}
