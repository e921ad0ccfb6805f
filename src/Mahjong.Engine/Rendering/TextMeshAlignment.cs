namespace Mahjong.Engine;

/// <summary>How the lines of a block of text line up with each other.</summary>
public enum TextMeshAlignment
{
    Left,
    Center,
    Right,
}
