namespace Mahjong.Content.Boards;

/// <summary>One tile of a layout: its layer (0 = ground) and the half-tile cell of its upper-left corner.</summary>
public readonly record struct BoardAnchor(int Layer, int Row, int Column);
