namespace Mahjong.Rendering.Skia.Thumbnails;

/// <summary>One tile to draw: its layer (0 = ground) and the half-tile row and column of its upper-left corner.</summary>
public readonly record struct TilePlacement(int Layer, int Row, int Column);
