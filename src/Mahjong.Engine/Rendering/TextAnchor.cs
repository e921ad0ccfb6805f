namespace Mahjong.Engine;

/// <summary>
/// Where text sits: the point of its block at its object's position, or its place in a UI rectangle. Rows
/// upper, middle, lower by columns left, centre, right (row × 3 + column); the numbers are the display list's too.
/// </summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
