using Mahjong.BoardGen.Model;
using Mahjong.BoardGen.Shapes;

namespace Mahjong.BoardGen.Generation;

/// <summary>
/// Builds the board of one level: shapes of the level's family are built and trimmed to the tile count, checked,
/// and dealt in seeded trials; the first shape that passes is kept. Every choice comes from random sources
/// derived from the seed, the level and the attempt, so a level comes out the same whatever runs beside it.
/// </summary>
public sealed class BoardGenerator(GeneratorOptions options)
{
    private const long ShapeStream = 1;
    private const long TrimStream = 2;
    private const long DealStream = 3;
    private const long ScreenStream = 4;

    public GeneratorOptions Options { get; } = options;

    /// <summary>The level's board, trying attempts from <paramref name="firstAttempt"/> on; none when all fail.</summary>
    public GeneratedBoard? Generate(LevelSpec spec, int firstAttempt = 0)
    {
        for (var attempt = firstAttempt; attempt < firstAttempt + Options.AttemptsPerLevel; attempt++)
        {
            if (TryAttempt(Relax(spec, attempt - firstAttempt), attempt) is { } board)
            {
                return board;
            }
        }
        return null;
    }

    /// <summary>One shape for the level, or none when it fails a check.</summary>
    public GeneratedBoard? TryAttempt(LevelSpec spec, int attempt)
    {
        var layout = BuildLayout(spec, attempt);
        if (layout is null || !FitsTheScreen(layout) || LayoutCheck.Run(layout).Count > 0)
        {
            return null;
        }
        var simulator = new DealSimulator(layout);
        var screenPassed = 0;
        for (var i = 0; i < Options.ScreenTrials; i++)
        {
            if (simulator.TryDeal(GenRandom.Derive(Options.Seed, ScreenStream, spec.Level, attempt, i)))
            {
                screenPassed++;
            }
        }
        if (screenPassed < Options.ScreenTrials * Options.FirstDealFloor * 0.8)
        {
            return null;
        }
        var deal = Evaluate(simulator, Options.Seed, spec.Level, Options.DealTrials);
        if (deal.Completed < Options.RequiredCompletions || deal.FirstDealRate < Options.FirstDealFloor)
        {
            return null;
        }
        return new GeneratedBoard(spec, layout, layout.ToLayoutText(), attempt, deal);
    }

    /// <summary>The seeded deal trials of a board (trial k of level n always uses the same random source).</summary>
    public static DealStats Evaluate(DealSimulator simulator, ulong seed, int level, int trials)
    {
        var completed = 0;
        var firstDeals = 0;
        var mostDeals = 0;
        for (var k = 0; k < trials; k++)
        {
            var deals = simulator.DealSequence(GenRandom.Derive(seed, DealStream, level, k));
            if (deals > 0)
            {
                completed++;
                firstDeals += deals == 1 ? 1 : 0;
            }
            mostDeals = Math.Max(mostDeals, Math.Abs(deals));
        }
        return new DealStats(trials, completed, firstDeals, mostDeals);
    }

    /// <summary>The shape of one attempt: grown until it holds the tile count, then trimmed to it exactly.</summary>
    public BoardLayout? BuildLayout(LevelSpec spec, int attempt)
    {
        LayoutCanvas? canvas = null;
        for (var size = 2; size <= 40; size++)
        {
            var built = ShapeBuilder.Build(spec.Family, GenRandom.Derive(Options.Seed, ShapeStream, spec.Level, attempt),
                size, spec.Aspect, spec.MaxLayers);
            if (built.TileCount > spec.TargetTiles * 1.6 || (built.TileCount > 0 && !FitsTheScreen(built.ToLayout())))
            {
                // Growing further only spreads the shape: a board is made deep, not wide.
                break;
            }
            // Enough tiles, and enough of them on the ground: a shape that reaches its count only by stacking
            // high on a small ground deals badly and looks cramped.
            if (built.TileCount >= spec.TargetTiles && built.Anchors(0).Count >= spec.TargetTiles * MinGroundShare(spec.MaxLayers))
            {
                canvas = built;
                break;
            }
        }
        if (canvas is null || canvas.TileCount > spec.TargetTiles * 1.6)
        {
            return null;
        }
        var trim = GenRandom.Derive(Options.Seed, TrimStream, spec.Level, attempt);
        if (!Trimmer.TrimTo(canvas, spec.TargetTiles, trim.Chance(0.5), trim))
        {
            return null;
        }
        return canvas.ToLayout();
    }

    private bool FitsTheScreen(BoardLayout layout) => layout.Width <= Options.MaxWidth && layout.Height <= Options.MaxHeight;

    private static double MinGroundShare(int maxLayers) => maxLayers switch
    {
        1 => 1.0,
        2 => 0.5,
        3 => 0.38,
        4 => 0.3,
        5 => 0.26,
        _ => 0.22,
    };

    /// <summary>Ground proportions (width over height, in tiles) of the largest board the screen's fit shows.</summary>
    private const double CompactAspect = 1.15;

    /// <summary>
    /// Later attempts ask for other proportions, then allow a layer more, then take the most compact proportions
    /// with every layer allowed: the board keeps its tile count and stays within the screen.
    /// </summary>
    private static LevelSpec Relax(LevelSpec spec, int tries) => tries switch
    {
        < 100 => spec,
        < 200 => spec with { Aspect = spec.Aspect * (tries % 2 == 0 ? 1.25 : 0.8) },
        < 300 => spec with { MaxLayers = Math.Min(LevelPlanner.MostLayers, spec.MaxLayers + 1) },
        _ => spec with { MaxLayers = LevelPlanner.MostLayers, Aspect = CompactAspect },
    };
}
