namespace Mahjong.Engine;

/// <summary>What a tween drives on its object; a tween that starts stops the running one of the same channel.</summary>
internal enum TweenChannel
{
    None,
    Position,
    Scale,
    Rotation,
    Punch,
    Color,
}
