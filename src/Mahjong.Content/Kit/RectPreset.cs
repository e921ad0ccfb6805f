using System.Numerics;
using Mahjong.Engine.UI;

namespace Mahjong.Content.Kit;

/// <summary>Where an interface rectangle sits in its parent: anchors, pivot, offset from the anchors and size.</summary>
public readonly record struct RectPreset(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta)
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Fills the parent, <paramref name="inset"/> in from every edge.</summary>
    public static RectPreset Stretch(float inset = 0f) => new(Vector2.Zero, Vector2.One, Half, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>A fixed size at the parent's centre, moved by <paramref name="offset"/>.</summary>
    public static RectPreset Centre(Vector2 size, Vector2 offset = default) => new(Half, Half, Half, offset, size);

    /// <summary>A band of <paramref name="height"/> along the parent's top edge, the parent's width.</summary>
    public static RectPreset Top(float height, float margin = 0f) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -margin), new Vector2(-2f * margin, height));

    /// <summary>A band of <paramref name="height"/> along the parent's bottom edge, the parent's width.</summary>
    public static RectPreset Bottom(float height, float margin = 0f) =>
        new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, margin), new Vector2(-2f * margin, height));

    public void ApplyTo(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = SizeDelta;
    }
}
