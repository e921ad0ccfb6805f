namespace Mahjong.BoardGen.Model;

/// <summary>The faults the layout check looks for.</summary>
public enum LayoutFindingKind
{
    OddTileCount,
    Overlap,
    MissingSupport,
    TooManyLayers,
}
