namespace Mahjong.BoardGen.Model;

/// <summary>One tile of a layout: its layer (0 = ground) and the half-tile cell of its upper-left corner.</summary>
public readonly record struct TileAnchor(int Layer, int Row, int Column);
