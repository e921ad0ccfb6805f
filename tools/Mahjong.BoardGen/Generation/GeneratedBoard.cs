using Mahjong.BoardGen.Model;

namespace Mahjong.BoardGen.Generation;

/// <summary>A kept board: what was asked, what was built, and how it dealt.</summary>
public sealed record GeneratedBoard(LevelSpec Spec, BoardLayout Layout, string LayoutText, int Attempt, DealStats Deal)
{
    public int TileCount => Layout.Tiles.Count;

    public int LayerCount => Layout.LayerCount;
}
