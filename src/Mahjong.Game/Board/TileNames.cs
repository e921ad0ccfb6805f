using Mahjong.Engine;

namespace Mahjong.Game.Board;

/// <summary>Face names of the tile set in face-index order. "season" and "plant" have two pictures each.</summary>
public class TileNames : Component
{
    public List<string> names = [];

    /// <summary>A name whose pair shows the picture at its index and the one after it.</summary>
    public static bool IsTwoPictureName(string? name) => name is "season" or "plant";
}
