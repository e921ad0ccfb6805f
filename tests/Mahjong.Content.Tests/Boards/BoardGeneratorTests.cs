/*
 * Checks the board generator from its level plan to its finished boards. LevelPlanner turns a seed
 * into level specs, BoardGenerator builds a layout for a spec and judges it by simulated deals,
 * and BoardSet gathers the results into sections. Much rests on determinism: the same options must
 * give the committed records, and a repeated evaluation must give the same deal figures. A change
 * to the random draws or their order can therefore break these tests although the boards are still
 * valid.
 */
using Mahjong.BoardGen.Generation;
using Mahjong.BoardGen.Model;
using Mahjong.BoardGen.Shapes;
using Mahjong.Content.Boards;

namespace Mahjong.Content.Tests.Boards;

public sealed class BoardGeneratorTests
{
    [Fact]
    public void The_seed_reproduces_the_committed_boards()
    {
        // The committed content was written with the default options; the first fifty levels come out the same
        // in a run of fifty, since each level depends only on the seed, its number and its attempts.
        var set = BoardSet.Generate(new GeneratorOptions { Levels = 50 });

        Assert.True(BoardContent.TryGetSection("BoardsData0_0", out var committed));
        // Sections()[0] holds levels 1 to 50, the same range as BoardsData0_0.
        Assert.Equal(committed.Records, set.Sections()[0].Records);
        Assert.True(BoardContent.TryGetSection(BoardSectionNames.FirstTimePlayer, out var initial));
        Assert.Equal(initial.Records, set.FirstTimePlayerSection().Records);
    }

    [Fact]
    public void Another_seed_gives_other_boards()
    {
        var a = BoardSet.Generate(new GeneratorOptions { Levels = 50, Seed = 1 });
        var b = BoardSet.Generate(new GeneratorOptions { Levels = 50, Seed = 2 });
        // Boards are compared pair by pair in level order, and more than 40 must differ, so a few
        // chance matches are tolerated.
        Assert.True(a.Boards.Zip(b.Boards).Count(p => p.First.LayoutText != p.Second.LayoutText) > 40);
    }

    [Fact]
    public void The_plan_rises_gently_and_never_repeats_a_family_within_three_levels()
    {
        var plan = LevelPlanner.Plan(20240901, 6000);
        // Starts at 2 because each level is compared with the two before it.
        for (var i = 2; i < plan.Count; i++)
        {
            Assert.NotEqual(plan[i].Family, plan[i - 1].Family);
            Assert.NotEqual(plan[i].Family, plan[i - 2].Family);
        }
        Assert.All(plan, s => Assert.True(s.TargetTiles % 2 == 0 && s.TargetTiles is >= 24 and <= 180));
        Assert.All(plan.Take(40), s => Assert.True(s.MaxLayers <= 2));
        // Averages of levels 1 to 500 and 2501 to 3000 are compared, so a single level may still
        // be smaller than an earlier one.
        Assert.True(plan.Take(500).Average(s => s.TargetTiles) < plan.Skip(2500).Take(500).Average(s => s.TargetTiles));
        Assert.Equal(["landscape", "portrait", "square", "wide"], plan.Select(s => s.Screen).Distinct().Order());
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_family_builds_checked_boards_of_the_asked_tile_count(ShapeFamily family)
    {
        var generator = new BoardGenerator(new GeneratorOptions());
        foreach (var (tiles, layers, aspect) in new[] { (36, 2, 2.0), (96, 4, 0.7), (144, 6, 1.3) })
        {
            var built = 0;
            // BuildLayout may return null for an attempt, so up to 20 are made until three layouts
            // are built; one is enough to pass.
            for (var attempt = 0; attempt < 20 && built < 3; attempt++)
            {
                var layout = generator.BuildLayout(new LevelSpec(1000, family, tiles, layers, aspect, "test"), attempt);
                if (layout is null)
                {
                    continue;
                }
                built++;
                Assert.Equal(tiles, layout.Tiles.Count);
                // The tile count must match exactly, while the layer count is only an upper limit.
                Assert.InRange(layout.LayerCount, 1, layers);
                Assert.Empty(LayoutCheck.Run(layout));
                Assert.Equal(layout.ToLayoutText(), BoardLayout.Parse(layout.ToLayoutText()).ToLayoutText());
            }
            Assert.True(built > 0, $"{family} built no board of {tiles} tiles");
        }
    }

    /// <summary>
    /// Taken from the enum, so a newly added family is tested without a change here.
    /// </summary>
    public static TheoryData<ShapeFamily> Families() => [.. Enum.GetValues<ShapeFamily>()];

    [Fact]
    public void Kept_boards_meet_the_deal_gate_with_their_own_trials()
    {
        var options = new GeneratorOptions { Levels = 50 };
        var generator = new BoardGenerator(options);
        // The last of forty planned specs, so level 40.
        var spec = LevelPlanner.Plan(options.Seed, 40)[^1];
        var board = generator.Generate(spec)!;

        Assert.True(board.Deal.Completed >= options.RequiredCompletions);
        Assert.True(board.Deal.FirstDealRate >= options.FirstDealFloor);
        // A new simulator given the same layout, seed, level and trial count must repeat the
        // stored result, so the deal may depend on nothing else.
        Assert.Equal(board.Deal, BoardGenerator.Evaluate(new DealSimulator(board.Layout), options.Seed, spec.Level, options.DealTrials));
    }
}
