using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tutorial;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>A new player's first board as the page shows it: from the board scene's loading until the board takes presses.</summary>
public sealed class BoardEntryPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(BoardEntryPageTests));

    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(390, 844)]
    public async Task The_board_enters_once_and_the_bar_and_the_first_message_follow_it(int width, int height)
    {
        FrameWatch<Shown>? watch = null;
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 1), size: (width, height), whileStarting: async (display, page) =>
        {
            watch = new FrameWatch<Shown>(display, Sample);
            // Half-way through the entry: half the tiles have set off.
            await watch.ShootWhenAsync(page, e => Board(e) is { mAllTileControllersArray: { Count: > 0 } tiles } && tiles.Count(t => t.SceneObject.ActiveInHierarchy) >= tiles.Count / 2,
                $"{Shots}/start-entry-{width}x{height}.png");
        });
        using var watching = watch!;
        var (display, page) = board;
        await display.WaitUntilAsync(e => Tutorial(e) is { } t && Opened(t.makeFirstMatchStep) && Board(e)!.gameUI!.Alpha >= 1f, 20);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new() { Path = $"{Shots}/start-ready-{width}x{height}.png" });

        var frames = watching.Samples;
        var ready = frames.First(f => f.Shown.Ready);
        var tiles = ready.Shown.Tiles.Length;
        Assert.True(tiles > 0, "the board had no tiles");
        for (var i = 0; i < tiles; i++)
        {
            // Nothing of the board before its entry: a tile first shows in its flight, and stays until the board is ready.
            var shown = frames.Where(f => f.Frame <= ready.Frame && f.Shown.Tiles.Length == tiles).Select(f => f.Shown.Tiles[i]).SkipWhile(t => !t.Drawn).ToList();
            Assert.True(shown.Count > 0 && shown[0].Flying, $"tile {i} first showed {(shown.Count == 0 ? "never" : "in its place, not in flight")}");
            Assert.True(shown.TrueForAll(t => t.Drawn), $"tile {i} went away after it had entered");
        }
        Assert.DoesNotContain(frames, f => f.Shown.Tiles.Length != tiles && f.Shown.Tiles.Any(t => t.Drawn));

        // The entry as soon as the board is dealt (no loader time on an empty screen), the bar and the message at its end.
        var entry = frames.First(f => f.Shown.Tiles.Any(t => t.Flying));
        Assert.True(entry.Time < 2f, $"the entry began {entry.Time:0.00} s after the board scene loaded");
        var bar = frames.First(f => f.Shown.Bar > 0f);
        var message = frames.First(f => f.Shown.Message);
        Assert.InRange(bar.Frame, ready.Frame, ready.Frame + 3);
        Assert.InRange(message.Frame, ready.Frame - 1, ready.Frame + 3);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    private static Shown Sample(EngineRuntime engine)
    {
        var board = Board(engine);
        var tiles = board?.mAllTileControllersArray.Select(t => new TileShown(t.SceneObject.ActiveInHierarchy, Flying(t))).ToArray() ?? [];
        var ready = board is not null && board.mAllTileControllersArray.Count > 0 && !board.IsBuildingBoard();
        var message = Tutorial(engine)?.makeFirstMatchStep is { } first && first.SceneObject.ActiveInHierarchy;
        return new Shown(tiles, ready, board?.gameUI?.Alpha ?? 0f, message);
    }

    private static bool Flying(TileController tile) => Tween.IsTweening(tile.SceneObject);

    private static UnsequencedMahjongTutorialController? Tutorial(EngineRuntime engine) => engine.FindComponents<UnsequencedMahjongTutorialController>().SingleOrDefault();

    private static bool Opened(TutorialItem? step) => step is { isActive: true } && step.SceneObject.ActiveInHierarchy && step.Transform.LocalScale.X > 0.999f;

    /// <summary>What a frame showed: each tile (drawn, in flight), whether the board takes presses, the bar's opacity, the first message.</summary>
    private sealed record Shown(TileShown[] Tiles, bool Ready, float Bar, bool Message);

    private readonly record struct TileShown(bool Drawn, bool Flying);
}
