using Mahjong.BoardGen.Model;
using Mahjong.Content.Boards;
using Mahjong.TestSupport;
using Xunit.Abstractions;

namespace Mahjong.Content.Tests.Boards;

/// <summary>
/// The generator keeps boards by its own model of the layout checks and of the deal; these tests hold that
/// model to the game's board code: the same tiles, the same free tiles, the same findings and the same deal
/// outcome.
/// </summary>
public sealed class GameAndModelAgreementTests(ITestOutputHelper output)
{
    /// <summary>Every 40th committed board (150 of them), first and last levels included.</summary>
    private static List<(int Level, BoardRecord Record)> Sample()
    {
        var all = GameBoardGateTests.CommittedBoards().Take(6000).ToList();
        return [.. all.Where(b => b.Level % 40 == 1 || b.Level == all.Count)];
    }

    [Fact]
    public void On_a_sample_of_boards_with_the_real_tiles_both_see_the_same_tiles_free_tiles_findings_and_deal_outcome()
    {
        var sample = Sample();
        Assert.Equal(151, sample.Count);
        foreach (var (level, record) in sample)
        {
            var model = BoardLayout.Parse(record.XmlTextData);
            var seed = GameBoardGateTests.SeedOf(level, record);
            using var run = GameBoardRun.Run(record, level, seed, realTiles: true);

            Assert.Empty(run.Problems);
            Assert.Equal(model.Tiles.Count, run.Anchors.Count);
            Assert.Equal(model.Tiles.Select(t => (t.Layer, t.Row, t.Column)).Order(), run.Anchors.Order());
            Assert.Equal(LayoutCheck.Run(model, record.AllowPartialStack).Select(f => f.Kind).Distinct().Order(), run.Findings.Distinct().Order());
            var simulator = new DealSimulator(model);
            var modelFree = Enumerable.Range(0, model.Tiles.Count).Where(simulator.IsInitiallyFree).Select(i => (model.Tiles[i].Layer, model.Tiles[i].Row, model.Tiles[i].Column));
            Assert.Equal(modelFree.Order(), run.FreeBeforeDeal.Order());
            Assert.True(simulator.DealSequence(new GenRandom((ulong)seed)) > 0, record.Name);
            Assert.True(run.Dealt, record.Name);
        }
    }

    [Fact]
    public void The_boards_least_likely_to_deal_at_the_first_attempt_fail_their_first_deal_as_often_in_the_game_as_in_the_model()
    {
        // The two sampled boards whose first deal fails most often in the model; then both sides deal them many
        // times. With 240 game trials a rate's standard error is about 0.02, so 0.08 apart would be a real
        // difference in how the two pick pairs.
        const int modelTrials = 2000, gameTrials = 240;
        var hardest = Sample()
            .Select(b => (b.Level, b.Record, Rate: FirstDealRate(new DealSimulator(BoardLayout.Parse(b.Record.XmlTextData)), 400, 1)))
            .OrderBy(b => b.Rate)
            .Take(2)
            .ToList();
        Assert.True(hardest[0].Rate < 0.97, $"the hardest sampled board deals at once at a rate of {hardest[0].Rate}");
        foreach (var (level, record, _) in hardest)
        {
            var modelRate = FirstDealRate(new DealSimulator(BoardLayout.Parse(record.XmlTextData)), modelTrials, 2);
            var firstDeals = 0;
            for (var trial = 0; trial < gameTrials; trial++)
            {
                using var run = GameBoardRun.Run(record, level, seed: 1000 + trial, replay: false);
                Assert.True(run.Dealt, $"{record.Name} trial {trial}: {string.Join("; ", run.Problems)}");
                firstDeals += run.FailedDeals == 0 ? 1 : 0;
            }
            var gameRate = (double)firstDeals / gameTrials;
            output.WriteLine($"{record.Name}: first deal completes at {gameRate:F3} in the game, {modelRate:F3} in the model");
            Assert.True(Math.Abs(gameRate - modelRate) < 0.08, $"{record.Name}: first deal completes at {gameRate:F3} in the game, {modelRate:F3} in the model");
        }
    }

    public static TheoryData<string, bool, LayoutFindingKind[]> FaultyLayouts() => new()
    {
        { Layouts.Pyramid144, false, [] },
        // Side by side, and half a tile lower and to the right.
        { Layouts.Xml(6, 4, Layouts.Rows("110010", "000000", "101010", "000000")), false, [LayoutFindingKind.Overlap] },
        { Layouts.Xml(6, 4, Layouts.Rows("100000", "010010", "000000", "100000")), false, [LayoutFindingKind.Overlap] },
        // A bridge reaching past the ground, refused unless the record allows partial stacks.
        { Layouts.Xml(6, 2, Layouts.Rows("101000", "000000"), Layouts.Rows("010100", "000000")), false, [LayoutFindingKind.MissingSupport] },
        { Layouts.Xml(6, 2, Layouts.Rows("101000", "000000"), Layouts.Rows("010100", "000000")), true, [] },
        { Layouts.Xml(8, 2, Layouts.Rows("10001010", "00000000"), Layouts.Rows("00100000", "00000000")), false, [LayoutFindingKind.MissingSupport] },
        { Layouts.Xml(6, 2, Layouts.Rows("101010", "000000")), false, [LayoutFindingKind.OddTileCount] },
    };

    [Theory]
    [MemberData(nameof(FaultyLayouts))]
    public void Faulty_layouts_get_the_same_findings_from_the_game_and_the_model(string xml, bool allowPartialStack, LayoutFindingKind[] expected)
    {
        using var run = GameBoardRun.Run(new BoardRecord("Faulty", xml, allowPartialStack), level: 5, seed: 3, replay: false);

        Assert.Equal(expected, LayoutCheck.Run(BoardLayout.Parse(xml), allowPartialStack).Select(f => f.Kind).Distinct());
        Assert.Equal(expected, run.Findings.Distinct());
    }

    private static double FirstDealRate(DealSimulator simulator, int trials, ulong seed)
    {
        var completed = 0;
        for (var i = 0; i < trials; i++)
        {
            completed += simulator.TryDeal(GenRandom.Derive(seed, i)) ? 1 : 0;
        }
        return (double)completed / trials;
    }
}
