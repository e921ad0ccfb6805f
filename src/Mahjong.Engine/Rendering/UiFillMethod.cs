namespace Mahjong.Engine.Rendering;

/// <summary>How a partly filled UI image shows its fill amount.</summary>
public enum UiFillMethod
{
    /// <summary>Always whole.</summary>
    None,
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
