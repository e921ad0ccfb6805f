/*
 * Puts one fault at a time into a sound four-tile board by editing its tiles directly, then runs
 * the layout check and compares the logged errors with the board's debug text. An expected error
 * is announced to the host before the check runs.
 */
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class LayoutSelfCheckTests
{
    [Theory]
    [InlineData("sound", false, null)]
    [InlineData("odd", false, "ODD NUMBER OF TILES!!!")]
    [InlineData("overlap", false, "overlaps")]
    [InlineData("floating", false, "is missing ground layer")]
    [InlineData("floating", true, null)]
    public void The_self_check_reports_each_kind_of_fault_once(string fault, bool allowPartialStack, string? finding)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 12);
        var board = fixture.Board;
        fixture.Settings.GetBoardData()!.allowPartialStack = allowPartialStack;
        var tile = fixture.TileAt(0, 2, 2);
        switch (fault)
        {
            case "odd":
                // Three of the four tiles remain, an odd count.
                board.mUnmatchedTileControllersArray.Remove(tile);
                break;
            case "overlap":
                // A tile fills two by two cells, so from (1, 1) it reaches into the cells of all
                // three other tiles. That is why this fault alone may log more than one error.
                tile.mAnchorRow = 1;
                tile.mAnchorColumn = 1;
                break;
            case "floating":
                tile.mLayerIndex = 1;
                tile.mAnchorColumn = 3;
                break;
        }

        if (finding is not null)
        {
            fixture.Host.ExpectError(finding);
        }
        board.CheckBoardLayout();

        var errors = fixture.Host.Log.Errors.ToList();
        Assert.StartsWith("B12, ", board.debugTextBuffer, StringComparison.Ordinal);
        if (finding is null)
        {
            Assert.Empty(errors);
            return;
        }
        Assert.All(errors, e => Assert.Contains(finding, e.Message, StringComparison.Ordinal));
        Assert.NotEmpty(errors);
        // Splitting gives one part more than there are separators: two findings give three parts,
        // hence the subtraction.
        Assert.Equal(errors.Count, board.debugTextBuffer.Split("\n=======\n").Length - 1);
        if (fault != "overlap")
        {
            Assert.Single(errors);
        }
    }
}
