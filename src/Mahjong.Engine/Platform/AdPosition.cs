namespace Mahjong.Engine.Platform;

public enum AdPosition
{
    Top,
    Bottom,

    /// <summary>At a pixel position given with the banner.</summary>
    Custom,
}
