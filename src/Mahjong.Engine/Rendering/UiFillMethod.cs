namespace Mahjong.Engine.Rendering;

/// <summary>How a partly filled UI image shows its fill amount. The numbers are the display list's too.</summary>
public enum UiFillMethod
{
    /// <summary>Always whole.</summary>
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial90 = 3,
    Radial180 = 4,
    Radial360 = 5,
}
