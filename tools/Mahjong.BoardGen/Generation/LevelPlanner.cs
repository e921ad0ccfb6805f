using Mahjong.BoardGen.Model;
using Mahjong.BoardGen.Shapes;

namespace Mahjong.BoardGen.Generation;

/// <summary>
/// Decides what every level's board should be. Tile counts and layers rise gently with the level number (with
/// some give, and now and then a smaller board for a breather); no level shares its family with either of the
/// two before it; proportions vary between landscape, wide (TV), portrait and square screens.
/// </summary>
public static class LevelPlanner
{
    private const long PlanStream = 10;

    /// <summary>The gentle start, also the first-time player's boards: small, one or two layers.</summary>
    private static readonly (int Tiles, int Layers, ShapeFamily Family)[] Opening =
    [
        (24, 1, ShapeFamily.OffsetRows),
        (24, 1, ShapeFamily.Figure),
        (28, 2, ShapeFamily.Pyramid),
        (28, 2, ShapeFamily.Diamond),
        (32, 2, ShapeFamily.Frame),
        (32, 2, ShapeFamily.OffsetPyramid),
        (36, 2, ShapeFamily.OffsetColumns),
        (36, 2, ShapeFamily.Towers),
        (40, 2, ShapeFamily.Steps),
        (40, 2, ShapeFamily.Ring),
    ];

    private static readonly (ShapeFamily Family, double Weight)[] FamilyWeights =
    [
        (ShapeFamily.Pyramid, 1.2),
        (ShapeFamily.OffsetPyramid, 1.0),
        (ShapeFamily.Towers, 1.0),
        (ShapeFamily.Ring, 0.8),
        (ShapeFamily.Frame, 0.8),
        (ShapeFamily.Bridge, 0.8),
        (ShapeFamily.Steps, 1.0),
        (ShapeFamily.OffsetRows, 1.0),
        (ShapeFamily.OffsetColumns, 1.0),
        (ShapeFamily.Islands, 0.8),
        (ShapeFamily.Figure, 1.2),
        (ShapeFamily.Diamond, 1.0),
    ];

    public const int MinTiles = 24;

    public const int MaxTiles = 180;

    /// <summary>The most layers any board has.</summary>
    public const int MostLayers = 6;

    public static IReadOnlyList<LevelSpec> Plan(ulong seed, int levels)
    {
        var specs = new List<LevelSpec>(levels);
        for (var n = 1; n <= levels; n++)
        {
            var random = GenRandom.Derive(seed, PlanStream, n);
            var (aspect, screen) = Proportions(random);
            if (n <= Opening.Length)
            {
                var (tiles, layers, family) = Opening[n - 1];
                specs.Add(new LevelSpec(n, family, tiles, layers, aspect, screen));
                continue;
            }
            var recent = specs.Skip(Math.Max(0, specs.Count - 2)).Select(s => s.Family).ToHashSet();
            specs.Add(new LevelSpec(n, PickFamily(random, recent), Tiles(random, n), Layers(random, n), aspect, screen));
        }
        return specs;
    }

    /// <summary>Target tile count: from 24 rising towards about 140 by level 4000, and to 180 at the far end.</summary>
    public static int Tiles(GenRandom random, int level)
    {
        var curve = 24 + (118 * (1 - Math.Exp(-level / 1500.0)));
        var late = 38 * Math.Clamp((level - 2500) / 3500.0, 0, 1);
        var wobble = 0.88 + (random.NextDouble() * 0.24);
        if (random.Chance(0.08))
        {
            wobble *= 0.75;
        }
        var tiles = (int)Math.Round((curve + late) * wobble / 2) * 2;
        return Math.Clamp(tiles, MinTiles, MaxTiles);
    }

    /// <summary>The most layers a level's board may have: 2 early on, 6 from level 1000.</summary>
    public static int Layers(GenRandom random, int level)
    {
        var most = level switch
        {
            <= 40 => 2,
            <= 150 => 3,
            <= 450 => 4,
            <= 1000 => 5,
            _ => MostLayers,
        };
        return Math.Max(1, most - (random.Chance(0.35) ? 1 : 0) - (random.Chance(0.1) ? 1 : 0));
    }

    private static (double Aspect, string Screen) Proportions(GenRandom random)
    {
        var roll = random.NextDouble();
        return roll switch
        {
            < 0.45 => (1.3 + (random.NextDouble() * 0.4), "landscape"),
            < 0.60 => (1.7 + (random.NextDouble() * 0.4), "wide"),
            < 0.80 => (0.65 + (random.NextDouble() * 0.25), "portrait"),
            _ => (1.0 + (random.NextDouble() * 0.3), "square"),
        };
    }

    private static ShapeFamily PickFamily(GenRandom random, HashSet<ShapeFamily> recent)
    {
        var choices = FamilyWeights.Where(f => !recent.Contains(f.Family)).ToList();
        var total = choices.Sum(f => f.Weight);
        var roll = random.NextDouble() * total;
        foreach (var (family, weight) in choices)
        {
            roll -= weight;
            if (roll < 0)
            {
                return family;
            }
        }
        return choices[^1].Family;
    }
}
