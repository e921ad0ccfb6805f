using System.Globalization;

namespace Mahjong.Content.Boards;

/// <summary>The names of the board resources.</summary>
public static class BoardSectionNames
{
    /// <summary>Levels per section.</summary>
    public const int LevelsPerSection = 50;

    /// <summary>The section a first-time player's boards come from.</summary>
    public const string FirstTimePlayer = "BoardsDataInitial10";

    /// <summary>The level-count file: one item, "levels:" and the number of levels.</summary>
    public const string LevelCountFile = "BoardsDataLevelCount";

    /// <summary>The tile-count file: one item per level, "level:tiles", separated by '#'.</summary>
    public const string TileCountsFile = "BoardsDataTileCounts";

    /// <summary>
    /// The section resource of a level (from 1): "BoardsData" + hundred + "_" + half, where half 0 holds the
    /// first fifty levels of the hundred and half 1 the second fifty.
    /// </summary>
    public static string ForLevel(int levelNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        var k = levelNumber - 1;
        return string.Create(CultureInfo.InvariantCulture, $"BoardsData{k / 100}_{k % 100 / LevelsPerSection}");
    }

    /// <summary>The section resource of a section index (level index / 50).</summary>
    public static string ForSection(int sectionIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sectionIndex);
        return ForLevel((sectionIndex * LevelsPerSection) + 1);
    }

    /// <summary>The first level of a numbered section ("BoardsData1_1": 151); 1 for any other name.</summary>
    public static int FirstLevelOf(string sectionName)
    {
        const string prefix = "BoardsData";
        var numbers = sectionName.StartsWith(prefix, StringComparison.Ordinal) ? sectionName[prefix.Length..].Split('_') : [];
        return numbers.Length == 2
            && int.TryParse(numbers[0], NumberStyles.None, CultureInfo.InvariantCulture, out var hundred)
            && int.TryParse(numbers[1], NumberStyles.None, CultureInfo.InvariantCulture, out var half) && half is 0 or 1
            && ForLevel((hundred * 100) + (half * LevelsPerSection) + 1) == sectionName
                ? (hundred * 100) + (half * LevelsPerSection) + 1
                : 1;
    }
}
