namespace Mahjong.Engine;

/// <summary>Where text sits: the point of its block at its object's position, or its place in a UI rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
