using System.Numerics;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tutorial;
using Microsoft.Playwright;
using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>Presses on a dialog shown over the board stay on the dialog: neither a tile nor a tutorial message beneath gets them.</summary>
public sealed class DialogPressPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(DialogPressPageTests));

    [BrowserFact]
    public async Task Taps_on_a_message_over_the_board_reach_neither_a_tile_nor_the_tutorial_message_beneath()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine =>
        {
            LoadBoard(engine, 1);
        }, touch: true);
        var (display, page) = board;
        await display.WaitUntilAsync(e => FirstMessage(e) is { isActive: true } m && m.Transform.LocalScale.X > 0.999f, 20);

        // The zoom message (a tap anywhere closes it) over the board: a pointer press on its frame over a free tile.
        await ClickAsync(page, display, "ZoomInButton");
        await display.WaitUntilAsync(e => Board(e)!.zoomPopupDialog!.IsShown && Zoom(e) > 1.99f);
        await Shot(page, display);
        var overTile = await display.QueryAsync(e =>
        {
            var board = Board(e)!;
            var camera = Camera.FindByName(Camera.MainCameraName)!;
            return board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved)
                .Select(t => OnPage(e, camera.WorldToScreenPoint(t.Transform.Position)))
                .First(p => Hit(e, p)?.Name == "Frame");
        });
        Assert.Null(await display.QueryAsync(e => Board(e)!.GetSelectedTileController()));
        await page.Mouse.ClickAsync(overTile.X, overTile.Y);
        await PressedAsync(display, overTile);
        Assert.False(await display.QueryAsync(e => Board(e)!.zoomPopupDialog!.IsShown));
        Assert.Null(await display.QueryAsync(e => Board(e)!.GetSelectedTileController()));

        // Shown again, a touch on its dimmed backdrop over the tutorial's message.
        await ClickAsync(page, display, "ZoomOutButton");
        await display.WaitUntilAsync(e => Zoom(e) < 1.01f);
        await ClickAsync(page, display, "ZoomInButton");
        await display.WaitUntilAsync(e => Board(e)!.zoomPopupDialog!.IsShown);
        var overMessage = await display.QueryAsync(e =>
            OnPage(e, FirstMessage(e)!.GetComponentInParent<MahjongTutorialController>()!.myCamera!.WorldToScreenPoint(FirstMessage(e)!.Transform.Position)));
        Assert.Equal("ZoomPopupDialog", await display.QueryAsync(e => Hit(e, overMessage)?.Name));
        await page.Touchscreen.TapAsync(overMessage.X, overMessage.Y);
        await PressedAsync(display, overMessage);
        Assert.False(await display.QueryAsync(e => Board(e)!.zoomPopupDialog!.IsShown));
        Assert.True(await display.QueryAsync(e => FirstMessage(e) is { isActive: true } m && m.SceneObject.ActiveInHierarchy), "the message beneath took the tap");

        // With the dialog gone the message takes its tap again.
        await page.Touchscreen.TapAsync(overMessage.X, overMessage.Y);
        await display.WaitUntilAsync(e => !FirstMessage(e)!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static float Zoom(EngineRuntime engine) => Board(engine)!.mTilesContainer!.GetComponent<PinchZoom>()!.PivotScale;

    private static TutorialItem? FirstMessage(EngineRuntime engine) =>
        engine.FindComponents<UnsequencedMahjongTutorialController>().SingleOrDefault()?.makeFirstMatchStep;

    private static SceneObject? Hit(EngineRuntime engine, Vector2 onPage) =>
        UiInputSystem.For(engine).RaycastAt(new Vector2(onPage.X, engine.Screen.Height - onPage.Y));

    /// <summary>Waits until the engine has seen the press at that page point end, and a few frames more.</summary>
    private static async Task PressedAsync(TestDisplay display, Vector2 onPage)
    {
        await display.WaitUntilAsync(e => UiInputSystem.For(e).Pointer.PressPosition == new Vector2(onPage.X, e.Screen.Height - onPage.Y)
            && e.Input.TouchCount == 0 && !e.Input.GetMouseButton(0));
        var seen = await display.QueryAsync(e => e.Time.FrameCount);
        await display.WaitUntilAsync(e => e.Time.FrameCount > seen + 5);
    }

    /// <summary>The zoom message over the board at the three screen sizes, each once the board has been fitted to it.</summary>
    private static Task Shot(IPage page, TestDisplay display) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/zoom-message-over-board-{w}x{h}.png", frames: 40);
}
