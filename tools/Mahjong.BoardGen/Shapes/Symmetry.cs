namespace Mahjong.BoardGen.Shapes;

/// <summary>Mirror symmetry a shape keeps while it is built: every tile is placed together with its mirror images.</summary>
public enum Symmetry
{
    None,
    LeftRight,
    Both,
}
