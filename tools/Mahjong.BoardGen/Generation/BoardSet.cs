using System.Collections.Concurrent;
using System.Globalization;
using Mahjong.BoardGen.Shapes;
using Mahjong.Content.Boards;

namespace Mahjong.BoardGen.Generation;

/// <summary>The boards of every level of one run, in level order, each layout different from all others.</summary>
public sealed class BoardSet
{
    private BoardSet(GeneratorOptions options, IReadOnlyList<GeneratedBoard> boards, TimeSpan elapsed, int fallbackLevels)
    {
        Options = options;
        Boards = boards;
        Elapsed = elapsed;
        FallbackLevels = fallbackLevels;
    }

    public GeneratorOptions Options { get; }

    public IReadOnlyList<GeneratedBoard> Boards { get; }

    public TimeSpan Elapsed { get; }

    /// <summary>Levels whose board is of another family than planned.</summary>
    public int FallbackLevels { get; }

    /// <summary>The record name of a level's board.</summary>
    public static string RecordName(int level) => string.Create(CultureInfo.InvariantCulture, $"Board{level:0000}");

    /// <summary>Generates every level (in parallel; the result does not depend on the order of the work).</summary>
    public static BoardSet Generate(GeneratorOptions options, Action<string>? progress = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Two levels more are planned than written: a fallback family avoids the next two levels' families too,
        // and a shorter run must make the same choice as the full one.
        var plan = LevelPlanner.Plan(options.Seed, options.Levels + 2);
        var specs = plan.Take(options.Levels).ToList();
        var generator = new BoardGenerator(options);
        var boards = new GeneratedBoard?[specs.Count];
        var done = 0;
        var failures = new ConcurrentBag<int>();
        Parallel.For(0, specs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            boards[i] = generator.Generate(specs[i]) ?? GenerateInAnotherFamily(generator, plan, i);
            if (boards[i] is null)
            {
                failures.Add(specs[i].Level);
            }
            var count = Interlocked.Increment(ref done);
            if (count % 500 == 0)
            {
                progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{count} of {specs.Count} levels, {clock.Elapsed.TotalSeconds:0} s"));
            }
        });
        if (!failures.IsEmpty)
        {
            throw new InvalidOperationException("No board passed the checks for levels " + string.Join(", ", failures.Order()));
        }

        // Layouts must differ: the game finds a board's level by its layout text. A repeat (only likely among the
        // smallest boards) takes the level's next attempt instead, in level order, so the outcome is fixed.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < boards.Length; i++)
        {
            var board = boards[i]!;
            for (var tries = 0; !seen.Add(board.LayoutText); tries++)
            {
                // Small shapes of one family can come out alike at every attempt; then another family serves.
                board = (tries < 20 ? generator.Generate(board.Spec, board.Attempt + 1) : null)
                    ?? GenerateInAnotherFamily(generator, plan, i, firstAttempt: 1000 * (tries + 1))
                    ?? throw new InvalidOperationException($"Level {specs[i].Level} has no layout of its own.");
                if (tries > 40)
                {
                    throw new InvalidOperationException($"Level {specs[i].Level} has no layout of its own.");
                }
            }
            boards[i] = board;
        }
        var fallbackLevels = boards.Where((b, i) => b!.Spec.Family != specs[i].Family).Count();
        return new BoardSet(options, boards!, clock.Elapsed, fallbackLevels);
    }

    /// <summary>Families that deal well at any size, for a level whose own family found no board.</summary>
    private static readonly ShapeFamily[] Fallbacks = [ShapeFamily.OffsetRows, ShapeFamily.OffsetColumns, ShapeFamily.OffsetPyramid, ShapeFamily.Frame, ShapeFamily.Diamond, ShapeFamily.Pyramid];

    /// <summary>
    /// The level's board in a fallback family that none of the two levels on either side plans, so neighbours
    /// still differ.
    /// </summary>
    private static GeneratedBoard? GenerateInAnotherFamily(BoardGenerator generator, IReadOnlyList<LevelSpec> specs, int index, int firstAttempt = 0)
    {
        var near = specs.Skip(Math.Max(0, index - 2)).Take(5).Select(s => s.Family).ToHashSet();
        foreach (var family in Fallbacks.Where(f => !near.Contains(f)))
        {
            if (generator.Generate(specs[index] with { Family = family }, firstAttempt) is { } board)
            {
                return board;
            }
        }
        return null;
    }

    /// <summary>The numbered sections, fifty levels each.</summary>
    public IReadOnlyList<BoardSection> Sections()
    {
        var sections = new List<BoardSection>();
        for (var first = 0; first < Boards.Count; first += BoardSectionNames.LevelsPerSection)
        {
            var records = Boards.Skip(first).Take(BoardSectionNames.LevelsPerSection)
                .Select(b => new BoardRecord(RecordName(b.Spec.Level), b.LayoutText)).ToList();
            sections.Add(new BoardSection(BoardSectionNames.ForLevel(first + 1), records));
        }
        return sections;
    }

    /// <summary>The first-time player's section: the first ten levels, so a first win counts for level 1.</summary>
    public BoardSection FirstTimePlayerSection() =>
        new(BoardSectionNames.FirstTimePlayer, [.. Boards.Take(10).Select(b => new BoardRecord(RecordName(b.Spec.Level), b.LayoutText))]);
}
