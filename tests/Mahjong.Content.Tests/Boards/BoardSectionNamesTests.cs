/*
 * Pins the arithmetic that ties a level number to the section holding it. A section covers fifty
 * levels and a hundred has two halves, so the first theory checks level to name, zero-based
 * section index to name and name to first level on the same rows. The other tests cover names
 * outside that scheme and numbers below the range.
 */
using Mahjong.Content.Boards;

namespace Mahjong.Content.Tests.Boards;

public sealed class BoardSectionNamesTests
{
    [Theory]
    [InlineData(1, "BoardsData0_0")]
    [InlineData(50, "BoardsData0_0")]
    [InlineData(51, "BoardsData0_1")]
    [InlineData(100, "BoardsData0_1")]
    [InlineData(101, "BoardsData1_0")]
    [InlineData(151, "BoardsData1_1")]
    [InlineData(1001, "BoardsData10_0")]
    [InlineData(6000, "BoardsData59_1")]
    [InlineData(6200, "BoardsData61_1")]
    public void A_level_lives_in_the_section_of_its_hundred_and_half(int level, string section)
    {
        // For level 100, (100 - 1) / 50 gives section index 1, "BoardsData0_1", and 100 - 99 % 50
        // gives 51 as its first level.
        Assert.Equal(section, BoardSectionNames.ForLevel(level));
        Assert.Equal(section, BoardSectionNames.ForSection((level - 1) / 50));
        Assert.Equal(level - ((level - 1) % 50), BoardSectionNames.FirstLevelOf(section));
    }

    /// <summary>
    /// Near misses count as unnumbered: a half of 2, a leading zero or a negative hundred falls
    /// back to level 1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(BoardSectionNames.FirstTimePlayer)]
    [InlineData("BoardsData0_2")]
    [InlineData("BoardsData01_0")]
    [InlineData("BoardsData-1_0")]
    [InlineData("BoardsData")]
    public void A_section_that_is_not_numbered_starts_at_level_one(string name) => Assert.Equal(1, BoardSectionNames.FirstLevelOf(name));

    [Fact]
    public void Level_numbers_start_at_one()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardSectionNames.ForLevel(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardSectionNames.ForSection(-1));
    }
}
