using System.Numerics;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tutorial;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>A new player's first board on the page: the tutorial's messages followed with presses on the tiles they show.</summary>
public sealed class TutorialPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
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

    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(390, 844)]
    public async Task One_message_shows_at_a_time_and_a_closed_one_slides_off_the_screen(int width, int height)
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 1), size: (width, height));
        var (display, page) = board;
        using var watch = new FrameWatch<PanelShown[]>(display, PanelsShown);
        await display.WaitUntilAsync(e => Tutorial(e) is { } t && Opened(t.makeFirstMatchStep), 20);

        // The first match: the encouragement takes the first message's place, shot while it opens.
        var hinted = await display.QueryAsync(e => Board(e)!.previousHintTiles.Select(t => t!).ToArray());
        var replacing = watch.ShootWhenAsync(page, e => Tutorial(e)!.keepMakingMatchesStep is { isActive: true } keep && keep.Transform.LocalScale.X is > 0.4f and < 0.8f,
            $"{Shots}/page-replaced-{width}x{height}.png");
        await PlayPair(page, display, hinted[0], hinted[1]);
        await replacing;
        await display.WaitUntilAsync(e => Opened(Tutorial(e)!.keepMakingMatchesStep));

        // A tap on it: with nothing to follow, it slides away, shot half-way.
        var (start, distance) = await display.QueryAsync(e => Tutorial(e)!.keepMakingMatchesStep is { } keep ? (keep.Transform.Position.X, keep.SlideOutDistance()) : default);
        var sliding = watch.ShootWhenAsync(page, e => Tutorial(e)!.keepMakingMatchesStep!.Transform.Position.X > start + (distance / 2f),
            $"{Shots}/page-closing-{width}x{height}.png");
        await ClickOnPanel(page, display, e => Tutorial(e)!.keepMakingMatchesStep!, null);
        await sliding;
        await display.WaitUntilAsync(e => !Tutorial(e)!.keepMakingMatchesStep!.SceneObject.ActiveSelf);

        var frames = watch.Samples;
        var crowded = frames.FirstOrDefault(f => f.Shown.Count(p => p.OnScreen) > 1);
        Assert.True(crowded.Shown is null, $"frame {crowded.Frame} showed {string.Join(" and ", crowded.Shown?.Where(p => p.OnScreen).Select(p => p.Name) ?? [])}");
        // The last frame that drew the closed message had it past the right edge: it left, it did not vanish.
        var closing = frames.Last(f => f.Shown.Any(p => p.Name == "KeepMakingMatchesStep")).Shown.Single(p => p.Name == "KeepMakingMatchesStep");
        Assert.False(closing.OnScreen, $"the closed message went with {closing.ViewRight - closing.Left:0.00} units of it still on the screen");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>The tutorial's panels a frame draws, each with its left and right edges and the right edge of the view, in world units.</summary>
    private static PanelShown[] PanelsShown(EngineRuntime engine)
    {
        if (Tutorial(engine) is not { myCamera: { } camera } tutorial)
        {
            return [];
        }
        var half = camera.OrthographicSize * camera.Aspect;
        var (viewLeft, viewRight) = (camera.Transform.Position.X - half, camera.Transform.Position.X + half);
        return [.. tutorial.steps.OfType<TutorialItem>().Where(s => s.SceneObject.ActiveInHierarchy && s.Transform.LocalScale.X > 0f).Select(s =>
        {
            var width = s.myCollider!.Size.X * s.Transform.LossyScale.X;
            var x = s.Transform.Position.X;
            return new PanelShown(s.Name, x - (width / 2f), x + (width / 2f), viewLeft, viewRight);
        })];
    }

    private readonly record struct PanelShown(string Name, float Left, float Right, float ViewLeft, float ViewRight)
    {
        public bool OnScreen => Left < ViewRight && Right > ViewLeft;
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
