using Mahjong.BoardGen.Model;
using Mahjong.Content.Boards;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Boards;

/// <summary>
/// One committed board run through the game's own board code, headless: built into the slot grid by the
/// board's building routine, checked as the game's layout self-check checks it, dealt by its dealing with a
/// seeded random, and cleared by replaying the dealt pairs through its click step.
/// </summary>
/// <remarks>
/// With <c>realTiles</c> off the tiles are copies of a bare <see cref="TileController"/> (the game's tile class
/// without its pictures, boxes and overlays): building, the slot grid, the free-tile rule, dealing and matching
/// are the same code, but a board costs a third of the time, which lets every board be run in CI.
/// </remarks>
internal sealed class GameBoardRun : IDisposable
{
    private const int MaxFrames = 20_000;

    private GameBoardRun(BoardFixture fixture) => Fixture = fixture;

    // The error with which the game refused a layout it reports as a finding.
    private string? _refusal;

    public BoardFixture Fixture { get; }

    public BoardScreenController Board => Fixture.Board;

    /// <summary>Everything the run found wrong, each naming the board.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>The built tiles as (layer, row, column), in creation order.</summary>
    public List<(int Layer, int Row, int Column)> Anchors { get; } = [];

    /// <summary>The tiles free on the full board, before the deal, as (layer, row, column).</summary>
    public HashSet<(int Layer, int Row, int Column)> FreeBeforeDeal { get; } = [];

    /// <summary>The layout self-check's findings on the built board, by kind (named as the generator's model names them).</summary>
    public List<LayoutFindingKind> Findings { get; } = [];

    /// <summary>The deal gave every tile a partner and the board became playable.</summary>
    public bool Dealt { get; private set; }

    /// <summary>Deals that ran into a corner and were started again before the one that completed.</summary>
    public int FailedDeals { get; private set; }

    /// <summary>Builds and deals the board; with <paramref name="replay"/> also clears it pair by pair.</summary>
    public static GameBoardRun Run(BoardRecord record, int level, int seed, bool realTiles = false, bool replay = true, int? expectedTiles = null)
    {
        var fixture = BoardFixture.Build(record.XmlTextData, level, seed, untilDone: false);
        var run = new GameBoardRun(fixture);
        // The run reports every error itself: a refusal as a finding, any other as a problem.
        fixture.Host.AllowError("BoardScreenController::");
        try
        {
            run.Execute(record, realTiles, replay, expectedTiles);
            foreach (var error in fixture.Host.Log.Errors.Where(e => e.Message != run._refusal))
            {
                run.Fail("logged the error \"" + error.Message + "\"");
            }
        }
        catch
        {
            run.Dispose();
            throw;
        }
        return run;
    }

    public void Dispose() => Fixture.Dispose();

    private void Execute(BoardRecord record, bool realTiles, bool replay, int? expectedTiles)
    {
        var settings = Fixture.Settings;
        if (!realTiles)
        {
            Board.LoadTileSpriteSet()!.tileControllerPrefab = SceneObject.CreateTemplate("Tile").AddComponent<TileController>();
        }
        // The record as the lookup hands it over: named after the board, with its flags.
        var data = SceneObject.CreateTemplate(record.Name).AddComponent<BoardData>();
        data.xmlTextData = record.XmlTextData;
        data.allowPartialStack = record.AllowPartialStack;
        data.SCREEN_CAPTURE_ENABLED = record.ScreenCaptureEnabled;
        settings.SetBoardData(data);
        // Every wait of the board's pacing ends on the next frame.
        Fixture.Host.FrameDelta = 5f;

        var board = Board;
        var almostDone = BoardScreenController.BOARD_CREATION_STEP_ALMOST_DONE;
        var engine = Fixture.Host.Engine;
        // Building starts on the board's first frame; until then nothing is generating either.
        Fixture.Host.WaitUntil(
            "the tiles to be placed or building to stop",
            () => board.mBoardCreationStep == almostDone || (engine.Time.FrameCount > 2 && !board.mIsGeneratingBoard),
            MaxFrames);
        if (board.mBoardCreationStep != almostDone)
        {
            // The game refuses an odd number of tiles before building: a board is cleared in pairs.
            _refusal = Fixture.Host.Log.Errors.Select(e => e.Message).FirstOrDefault(m => m.Contains("an odd number", StringComparison.Ordinal));
            if (_refusal is not null)
            {
                Finding(LayoutFindingKind.OddTileCount, _refusal);
                return;
            }
            Fail("was not built");
            return;
        }
        foreach (var tile in board.mAllTileControllersArray)
        {
            Anchors.Add(AnchorOf(tile));
            if (board.canTileBeMoved(tile))
            {
                FreeBeforeDeal.Add(AnchorOf(tile));
            }
        }
        SelfCheck(record.AllowPartialStack, expectedTiles);

        var done = BoardScreenController.BOARD_CREATION_STEP_DONE;
        // The tiles take clicks once they have entered.
        Fixture.Host.WaitUntil(
            "the deal and the entry to end",
            () => (board.mBoardCreationStep == done && !board.mIsAnimatingBoardEntry) || !board.mIsGeneratingBoard,
            MaxFrames);
        FailedDeals = board.mNumberOfFailedReshuffleAttempts;
        Dealt = board.mBoardCreationStep == done && !board.isInTheMiddleOfNoMoreMovesPopup;
        if (!Dealt)
        {
            Fail($"did not deal to the end ({FailedDeals} failed deals)");
            return;
        }
        CheckPairs();
        if (replay && Problems.Count == 0)
        {
            Replay();
        }
    }

    /// <summary>What the layout self-check reports, on the tiles and the slot grid the builder made.</summary>
    private void SelfCheck(bool allowPartialStack, int? expectedTiles)
    {
        var board = Board;
        var tiles = board.mAllTileControllersArray;
        if (board.mNumberOfLayers > BoardScreenController.MAX_NUMBER_OF_LAYERS)
        {
            Finding(LayoutFindingKind.TooManyLayers, $"has {board.mNumberOfLayers} layers, more than {BoardScreenController.MAX_NUMBER_OF_LAYERS}");
        }
        if (expectedTiles is { } expected && expected != tiles.Count)
        {
            Fail($"has {tiles.Count} tiles, the tile-count file says {expected}");
        }
        var byAnchor = new Dictionary<(int, int, int), TileController>();
        foreach (var tile in tiles)
        {
            byAnchor.TryAdd(AnchorOf(tile), tile);
        }
        for (var i = tiles.Count - 1; i >= 0; i--)
        {
            var t = tiles[i];
            int l = t.mLayerIndex, r = t.mAnchorRow, c = t.mAnchorColumn;
            for (var dr = 0; dr <= 1; dr++)
            {
                for (var dc = -1; dc <= 1; dc++)
                {
                    if ((dr, dc) != (0, 0) && byAnchor.ContainsKey((l, r + dr, c + dc)))
                    {
                        Finding(LayoutFindingKind.Overlap, $"tile ({r}, {c}) overlaps tile ({r + dr}, {c + dc}) on layer {l}");
                    }
                }
            }
            foreach (var (cr, cc) in Cells(t))
            {
                // The builder writes a tile into its four cells; a later tile there would have taken one.
                if (!ReferenceEquals(board.mSlots[l][cr][cc], t))
                {
                    Finding(LayoutFindingKind.Overlap, $"tile ({r}, {c}) on layer {l} does not hold its cell ({cr}, {cc}) in the slot grid");
                }
            }
            if (l > 0 && !allowPartialStack)
            {
                foreach (var (cr, cc) in Cells(t))
                {
                    if (board.mSlots[l - 1][cr][cc] is null)
                    {
                        Finding(LayoutFindingKind.MissingSupport, $"tile ({r}, {c}) on layer {l}: cell ({cr}, {cc}) is missing ground layer");
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Every tile dealt exactly once, in pairs of one face name.</summary>
    private void CheckPairs()
    {
        var board = Board;
        var dealt = board.mPairsArray.SelectMany(p => new[] { p.tile1, p.tile2 }).ToList();
        if (dealt.Count != board.mAllTileControllersArray.Count || dealt.Distinct().Count() != dealt.Count
            || board.mUnmatchedTileControllersArray.Count != dealt.Count)
        {
            Fail($"dealt {dealt.Count} tiles ({dealt.Distinct().Count()} distinct) of {board.mAllTileControllersArray.Count}");
        }
        foreach (var pair in board.mPairsArray)
        {
            if (pair.tile1 is null || pair.tile2 is null || pair.tile1.mFaceValue != pair.tile2.mFaceValue || pair.tile1.mFaceValue.Length == 0)
            {
                Fail("dealt a pair without one face name");
                return;
            }
        }
    }

    /// <summary>Removes the pairs front to back through the click step, each free at its turn.</summary>
    private void Replay()
    {
        var board = Board;
        foreach (var pair in board.mPairsArray.ToList())
        {
            var (a, b) = (pair.tile1!, pair.tile2!);
            if (!board.canTileBeMoved(a) || !board.canTileBeMoved(b))
            {
                Fail($"pair {AnchorOf(a)} and {AnchorOf(b)} is not free at its turn");
                return;
            }
            board.handleTileClicked(a, true, true);
            board.handleTileClicked(b, true, true);
            if (!a.isMatched() || !b.isMatched())
            {
                Fail($"pair {AnchorOf(a)} and {AnchorOf(b)} did not match");
                return;
            }
        }
        if (board.mUnmatchedTileControllersArray.Count != 0 || board.mSlots.Any(layer => layer.Any(row => row.Any(t => t is not null))))
        {
            Fail("was not cleared by its pairs");
        }
    }

    private static (int Layer, int Row, int Column) AnchorOf(TileController t) => (t.mLayerIndex, t.mAnchorRow, t.mAnchorColumn);

    private static IEnumerable<(int Row, int Column)> Cells(TileController t)
    {
        yield return (t.mAnchorRow, t.mAnchorColumn);
        yield return (t.mAnchorRow, t.mAnchorColumn + 1);
        yield return (t.mAnchorRow + 1, t.mAnchorColumn);
        yield return (t.mAnchorRow + 1, t.mAnchorColumn + 1);
    }

    private void Finding(LayoutFindingKind kind, string message)
    {
        Findings.Add(kind);
        Fail(message);
    }

    private void Fail(string message) =>
        Problems.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Fixture.Settings.GetBoardData()?.Name} (level {Board.mCurrentBoardLevel}): {message}"));
}
