namespace Mahjong.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor.</summary>
    ConstantPixelSize,

    /// <summary>Scaled so that the reference resolution maps onto the screen.</summary>
    ScaleWithScreenSize,
}
