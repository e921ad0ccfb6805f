using Mahjong.Engine;

namespace Mahjong.Game.Board;

/// <summary>One section of consecutive boards; position p holds level 50 × section + p + 1.</summary>
public class BoardsData : Component
{
    public List<BoardData> boardsData = [];

    /// <summary>The level number of the first record.</summary>
    public int startLevelNumber = 1;
}
