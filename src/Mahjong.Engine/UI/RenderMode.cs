namespace Mahjong.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>In screen pixels, drawn by a camera (its order among the camera's pictures).</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, seen through the cameras like any other object.</summary>
    WorldSpace,
}
