/*
 * Plays one board level in a browser and compares its free tiles before and after the turn button
 * is pressed. The Free method reduces the free tiles to one string, so a plain equality check
 * covers them. The turn is awaited until isRotated is set and isRotating is clear, since a read
 * during the motion could see a half-turned board. A matching free pair is then picked in the
 * engine and played with the mouse.
 */
using Mahjong.Engine;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The bar's turn button on the page: the board shows mirrored, and the same tiles are free and the same pairs on offer.</summary>
public sealed class TurnPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(TurnPageTests));

    [BrowserTheory]
    [InlineData(1)]
    [InlineData(19)]
    public async Task A_turn_shows_the_board_mirrored_with_the_same_tiles_free_and_a_pair_then_plays_by_pointer(int level)
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, level));
        var (display, page) = board;
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.IsShown);
        var before = await display.QueryAsync(Free);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/level{level}-before-{w}x{h}.png");

        await ClickAsync(page, display, "RotateBoardButton");
        await display.WaitUntilAsync(e => Board(e)!.isRotated && !Board(e)!.isRotating);

        Assert.Equal(before, await display.QueryAsync(Free));
        Assert.True(await display.QueryAsync(e => Board(e)!.isThereAnyMoreMove()));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/level{level}-turned-{w}x{h}.png");
        var pair = await display.QueryAsync(e =>
        {
            var b = Board(e)!;
            // Skip(i + 1) joins a tile only to later ones, so it can't pair with itself: free
            // faces A, B, A yield the first and third. First throws if no pair is free.
            var free = b.mUnmatchedTileControllersArray.Where(b.canTileBeMoved).ToList();
            return free.SelectMany((a, i) => free.Skip(i + 1).Where(t => t.mFaceValue == a.mFaceValue).Select(t => (a, t))).First();
        });
        await PlayPairAsync(page, display, pair, touch: false);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    /// <summary>The free tiles, by face and layer, in order.</summary>
    private static string Free(EngineRuntime engine)
    {
        var b = Board(engine)!;
        // Ordinal sorting makes the result independent of array order and culture. Equal entries
        // are kept, so two free tiles of face 5 on layer 0 give "5@0 5@0".
        return string.Join(" ", b.mUnmatchedTileControllersArray.Where(b.canTileBeMoved).Select(t => t.mFaceValue + "@" + t.mLayerIndex).Order(StringComparer.Ordinal));
    }
}
