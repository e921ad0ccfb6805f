namespace Mahjong.Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Between matching the width (0) and the height (1), by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible.</summary>
    Expand,

    /// <summary>The reference area covers the screen.</summary>
    Shrink,
}
