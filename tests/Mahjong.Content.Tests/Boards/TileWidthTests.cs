/*
 * Lays out the numbered boards for each surveyed screen and fails when any board's tiles come out
 * narrower than that screen's floor.
 */
using Mahjong.BoardGen.Generation;
using Mahjong.Content.Boards;

namespace Mahjong.Content.Tests.Boards;

/// <summary>The shipped boards as the board screen fits them: every board's tiles wide enough to read.</summary>
public sealed class TileWidthTests
{
    /// <summary>
    /// Hands out indexes, not screens, so each screen runs as its own case with a plain int as its
    /// argument.
    /// </summary>
    public static TheoryData<int> Screens() => [.. Enumerable.Range(0, TileWidthSurvey.Screens.Count)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_board_fits_with_tiles_at_least_as_wide_as_the_screen_s_floor(int screenIndex)
    {
        var screen = TileWidthSurvey.Screens[screenIndex];
        var layouts = BoardContent.NumberedSectionNames
            .SelectMany(n => BoardContent.TryGetSection(n, out var s) ? s.Records : [])
            .Select(r => r.XmlTextData).ToList();

        var widths = TileWidthSurvey.Measure(screen, layouts);

        var under = widths.LevelsUnderFloor.ToList();
        // The message names at most the first twenty failing levels, with the spread of widths to
        // show how widespread the shortfall is.
        Assert.True(under.Count == 0,
            $"{under.Count} boards under {screen.FloorPixels} px at {screen.Name} (min {widths.Min:0.0}, 5th percentile {widths.Percentile5:0.0}, median {widths.Median:0.0}); levels {string.Join(", ", under.Take(20))}");
    }
}
