using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>Sets the scale factor of the canvas on its object from the screen size and a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode UiScaleMode { get; set => DrawState.Set(ref field, value); } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set => DrawState.Set(ref field, value); } = 1f;

    public Vector2 ReferenceResolution { get; set => DrawState.Set(ref field, value); } = new(800f, 600f);

    public ScreenMatchMode ScreenMatchMode { get; set => DrawState.Set(ref field, value); } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 scales with the screen width, 1 with its height; between, a blend in log space.</summary>
    public float MatchWidthOrHeight { get; set => DrawState.Set(ref field, value); }

    public float ReferencePixelsPerUnit { get; set => DrawState.Set(ref field, value); } = 100f;

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }
        var refW = Math.Max(1f, ReferenceResolution.X);
        var refH = Math.Max(1f, ReferenceResolution.Y);
        var w = Math.Max(1f, screenWidth) / refW;
        var h = Math.Max(1f, screenHeight) / refH;
        var factor = ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(w, h),
            ScreenMatchMode.Shrink => Math.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
        return float.IsFinite(factor) && factor > 0f ? factor : 1f;
    }
}
