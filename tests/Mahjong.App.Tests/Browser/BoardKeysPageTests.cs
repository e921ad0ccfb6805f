using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>A small board played on the page to its win by the keyboard and a game pad alone.</summary>
public sealed class BoardKeysPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(BoardKeysPageTests));

    // A pad as the Gamepad interface shows it, worked by the test.
    private const string TestPad = """
        window.testPad = { id: 'test pad', index: 0, connected: true, mapping: 'standard',
          axes: [0, 0, 0, 0], buttons: Array.from({ length: 17 }, () => ({ pressed: false, value: 0 })) };
        navigator.getGamepads = () => [window.testPad];
        """;

    [BrowserFact]
    public async Task A_small_board_is_played_to_its_win_by_keys_and_a_pad_alone()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine =>
        {
            LoadBoard(engine, 1, Layouts.Xml(8, 4, Layouts.Rows("10101010", "00000000", "10101010", "00000000")));
        }, script: TestPad);
        var (display, page) = board;

        // Nothing marks a tile until a key is used; the first key shows the focus on a free tile.
        Assert.False(await display.QueryAsync(e => KeyFocus(e).tileMarker!.Enabled));
        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => KeyFocus(e).tileMarker!.Enabled && KeyFocus(e).focusedTile is { } t && Board(e)!.canTileBeMoved(t));
        await Shot(page, display, "tile-focus");

        // The pad's cross moves the focus too: right, or left from the last tile.
        var before = await display.QueryAsync(e => KeyFocus(e).focusedTile);
        var cross = await display.QueryAsync(e => BoardKeyFocus.NextTile(Board(e)!, before!, System.Numerics.Vector2.UnitX) is null ? 14 : 15);
        await page.EvaluateAsync($"() => {{ testPad.buttons[{cross}].pressed = true; }}");
        await display.WaitUntilAsync(e => KeyFocus(e).focusedTile != before);
        await page.EvaluateAsync($"() => {{ testPad.buttons[{cross}].pressed = false; }}");
        await display.WaitUntilAsync(e => e.Input.GetAxis("Horizontal") == 0f);

        // Up past the top row reaches the bar; along it to the hint button, Return asks for a hint, Down comes back.
        while (!await display.QueryAsync(e => KeyFocus(e).isOnBar))
        {
            await KeyStepAsync(page, display, "ArrowUp");
        }
        await display.WaitUntilAsync(e => KeyFocus(e).barMarker!.Enabled);
        for (var i = 0; i < 8 && await display.QueryAsync(e => KeyFocus(e).focusedButton!.SceneObject.Name) != "HintButton"; i++)
        {
            var towardHint = await display.QueryAsync(e => X(e, "HintButton") > X(e, KeyFocus(e).focusedButton!.SceneObject.Name) ? "ArrowRight" : "ArrowLeft");
            await KeyStepAsync(page, display, towardHint);
        }
        Assert.Equal("HintButton", await display.QueryAsync(e => KeyFocus(e).focusedButton!.SceneObject.Name));
        await Shot(page, display, "bar-focus");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Board(e)!.isHintUsedCount == 1);
        await KeyStepAsync(page, display, "ArrowDown");
        Assert.False(await display.QueryAsync(e => KeyFocus(e).isOnBar));

        // Every pair by the arrows and Return, but the last, which the pad's confirm button takes.
        var pairs = await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList());
        for (var p = 0; p < pairs.Count; p++)
        {
            foreach (var tile in (TileController[])[pairs[p].Item1, pairs[p].Item2])
            {
                await KeyToTileAsync(page, display, tile);
                if (p < pairs.Count - 1)
                {
                    await page.Keyboard.PressAsync(p % 2 == 0 ? "Enter" : "NumpadEnter");
                }
                else
                {
                    await page.EvaluateAsync("() => { testPad.buttons[0].pressed = true; }");
                    await display.WaitUntilAsync(e => e.Input.GetKey(KeyCode.JoystickButton0));
                    await page.EvaluateAsync("() => { testPad.buttons[0].pressed = false; }");
                    await display.WaitUntilAsync(e => !e.Input.GetKey(KeyCode.JoystickButton0));
                }
                await display.WaitUntilAsync(e => tile.isMatched() || Board(e)!.GetSelectedTileController() == tile, describe: e =>
                    $"pair {p}: focus on {KeyFocus(e).focusedTile?.mAnchorRow},{KeyFocus(e).focusedTile?.mAnchorColumn} (shown {KeyFocus(e).isShown}, bar {KeyFocus(e).isOnBar}), " +
                    $"target {tile.mAnchorRow},{tile.mAnchorColumn}, keys taken {Board(e)!.TakesBoardKeys()}, selected {Board(e)!.GetSelectedTileController()?.mAnchorColumn}");
            }
            await display.WaitUntilAsync(_ => pairs[p].Item1.isMatched() && pairs[p].Item2.isMatched());
            if (p == 0)
            {
                await Shot(page, display, "after-a-pair");
            }
        }
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveInHierarchy, 15);
        Assert.Equal(1, await display.QueryAsync(_ => LevelManager.GetNumberOfWins(1)));
        Assert.False(await display.QueryAsync(e => KeyFocus(e).tileMarker!.Enabled || KeyFocus(e).barMarker!.Enabled));
        Assert.False(await display.QueryAsync(e => Board(e)!.optionsDialogController!.IsVisible()));
        await Shot(page, display, "won");

        // Return over the won board goes on to the next.
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => LevelManager.levelNo == 2 && Board(e) is { } b && !b.IsBuildingBoard(), 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>Where the bar's button of that name begins on the screen.</summary>
    private static float X(EngineRuntime engine, string button)
    {
        var corners = new System.Numerics.Vector3[4];
        engine.FindComponents<Mahjong.Engine.UI.Button>().Single(b => b.SceneObject.Name == button).RectTransform.GetWorldCorners(corners);
        return corners[0].X;
    }

    /// <summary>What the page shows now at the three screen sizes, each once the board has been fitted to it.</summary>
    private static Task Shot(IPage page, TestDisplay display, string what) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-{what}-{w}x{h}.png");
}
