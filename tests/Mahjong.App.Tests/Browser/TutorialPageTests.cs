using System.Numerics;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Tutorial;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>A new player's first board on the page: the tutorial's messages followed with presses on the tiles they show.</summary>
[Collection(BrowserCollection.Name)]
public sealed class TutorialPageTests(BrowserFixture fixture)
{
    private static readonly string Shots = ShotFolder.For(nameof(TutorialPageTests));

    [BrowserFact]
    public async Task A_new_player_follows_the_tutorial_through_the_first_board()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine =>
        {
            LoadBoard(engine, 1);
        });
        var (display, page) = board;

        // The first message, with the pair it shows glowing on the board.
        await display.WaitUntilAsync(e => Tutorial(e) is { } t && Opened(t.makeFirstMatchStep), 20);
        var hinted = await display.QueryAsync(e => Board(e)!.previousHintTiles.Select(t => t!).ToArray());
        Assert.Equal(2, hinted.Length);
        await Shot(page, display, "first");

        // A blocked tile: the blocked-tile message; its close button hides it at once.
        var blocked = await display.QueryAsync(e => Board(e)!.mUnmatchedTileControllersArray.First(t => !Board(e)!.canTileBeMoved(t)));
        await ClickTile(page, display, blocked);
        await display.WaitUntilAsync(e => Opened(Tutorial(e)!.blockedTileSelectedStep) && !Tutorial(e)!.makeFirstMatchStep!.SceneObject.ActiveSelf);
        await Shot(page, display, "blocked");
        await ClickOnPanel(page, display, e => Tutorial(e)!.blockedTileSelectedStep!, "CloseButton");
        await display.WaitUntilAsync(e => !Tutorial(e)!.blockedTileSelectedStep!.SceneObject.ActiveSelf);

        // The pair the first message shows: the first match, then the encouragement.
        await PlayPair(page, display, hinted[0], hinted[1]);
        await display.WaitUntilAsync(e => Opened(Tutorial(e)!.keepMakingMatchesStep) && !Tutorial(e)!.makeFirstMatchStep!.SceneObject.ActiveSelf);
        await Shot(page, display, "keep");

        // Two more matches: the pointer to the hint button.
        for (var i = 0; i < 2; i++)
        {
            var pair = await display.QueryAsync(FreePair);
            await PlayPair(page, display, pair.Item1, pair.Item2);
        }
        await display.WaitUntilAsync(e => Opened(Tutorial(e)!.getHintsStep) && Tutorial(e)!.arrowUp!.SceneObject.ActiveSelf
            && !Tutorial(e)!.keepMakingMatchesStep!.SceneObject.ActiveSelf);
        await Shot(page, display, "hints");

        // The hint button: its message goes, the board shows a pair; matching it brings the last message.
        await ClickInterface(page, display, "HintButton");
        await display.WaitUntilAsync(e => Board(e)!.isHintUsedCount == 1 && !Tutorial(e)!.getHintsStep!.SceneObject.ActiveSelf);
        var hint = await display.QueryAsync(e => (Board(e)!.previousHintTiles[0]!, Board(e)!.previousHintTiles[1]!));
        await PlayPair(page, display, hint.Item1, hint.Item2);
        await display.WaitUntilAsync(e => Opened(Tutorial(e)!.matchAllToWinStep) && !Tutorial(e)!.getHintsStep!.SceneObject.ActiveSelf);
        await Shot(page, display, "all");

        // A tap on the message slides it away.
        await ClickOnPanel(page, display, e => Tutorial(e)!.matchAllToWinStep!, null);
        await display.WaitUntilAsync(e => !Tutorial(e)!.matchAllToWinStep!.SceneObject.ActiveSelf);
        Assert.Equal(0, await display.QueryAsync(e => Board(e)!.GetSelectedTileController() is null ? 0 : 1));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static UnsequencedMahjongTutorialController? Tutorial(EngineRuntime engine) => engine.FindComponents<UnsequencedMahjongTutorialController>().SingleOrDefault();

    /// <summary>A message that shows at its full size.</summary>
    private static bool Opened(TutorialItem? step) => step is { isActive: true } && step.SceneObject.ActiveInHierarchy && step.Transform.LocalScale.X > 0.999f;

    private static (TileController, TileController) FreePair(EngineRuntime engine)
    {
        var board = Board(engine)!;
        var free = board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved).ToList();
        return free.SelectMany(a => free.Where(b => b != a && b.mFaceValue == a.mFaceValue).Select(b => (a, b))).First();
    }

    private static async Task PlayPair(IPage page, TestDisplay display, TileController first, TileController second)
    {
        var matches = await display.QueryAsync(e => Tutorial(e)!.matchesCount);
        await ClickTile(page, display, first);
        await display.WaitUntilAsync(e => Board(e)!.GetSelectedTileController() == first, describe: e =>
            $"selected {Board(e)!.GetSelectedTileController()?.Name} at {Board(e)!.GetSelectedTileController()?.Transform.Position}, wanted {first.Name} at {first.Transform.Position}");
        await ClickTile(page, display, second);
        await display.WaitUntilAsync(_ => first.isMatched() && second.isMatched());
        // The board tells the tutorial of a match a quarter second later, and of quicker ones only once.
        await display.WaitUntilAsync(e => Tutorial(e)!.matchesCount == matches + 1);
    }

    private static async Task ClickTile(IPage page, TestDisplay display, TileController tile)
    {
        var at = await display.QueryAsync(e => OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position)));
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    /// <summary>Clicks a panel's child of that name, or the panel's own middle, where the page shows it.</summary>
    private static async Task ClickOnPanel(IPage page, TestDisplay display, Func<EngineRuntime, TutorialItem> panel, string? child)
    {
        var at = await display.QueryAsync(e =>
        {
            var step = panel(e);
            var camera = step.GetComponentInParent<MahjongTutorialController>()!.myCamera!;
            if (child is null)
            {
                return OnPage(e, camera.WorldToScreenPoint(step.Transform.Position + new Vector3(-1f, 0f, 0f)));
            }
            var rect = step.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == child);
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            return OnPage(e, camera.WorldToScreenPoint((corners[0] + corners[2]) / 2f));
        });
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    private static async Task ClickInterface(IPage page, TestDisplay display, string name)
    {
        var at = await display.QueryAsync(e =>
        {
            var rect = e.FindComponents<RectTransform>().Single(r => r.SceneObject.Name == name);
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            return OnPage(e, (corners[0] + corners[2]) / 2f);
        });
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    /// <summary>What the page shows at the three screen sizes, each once the board and the tutorial have been laid out for it.</summary>
    private static Task Shot(IPage page, TestDisplay display, string what) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-{what}-{w}x{h}.png",
            (e, w, h) => Board(e) is { } b && b.lastScreenWidth == w && b.lastScreenHeight == h
                && Tutorial(e) is { } t && t.lastScreenWidth == w && t.lastScreenHeight == h);
}
