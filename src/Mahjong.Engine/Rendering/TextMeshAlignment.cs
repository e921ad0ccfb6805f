namespace Mahjong.Engine;

/// <summary>How the lines of a block of text line up with each other. The numbers are the display list's too.</summary>
public enum TextMeshAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
