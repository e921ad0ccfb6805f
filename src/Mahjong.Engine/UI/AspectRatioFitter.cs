/*
 * Resizes a rectangle to a set width-to-height ratio, from one of its own sides or from its
 * parent's size, before the layout pass places it.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>Keeps its rectangle at a width-to-height ratio, each layout pass.</summary>
public sealed class AspectRatioFitter : Component
{
    private float _aspectRatio = 1f;

    public AspectMode AspectMode { get; set => DrawState.Set(ref field, value); } = AspectMode.None;

    /// <summary>Width divided by height.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        // Zero, negative, NaN and infinite values become 1, so Apply can divide by the ratio.
        set => _aspectRatio = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    internal void Apply(RectTransform rt)
    {
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, rt.Width / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rt.Height * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.ParentRect is not { } parent)
                {
                    return;
                }
                var ps = parent.Size;
                if (ps.X <= 0f || ps.Y <= 0f)
                {
                    return;
                }
                // With a parent of 200 by 100 and a ratio of 1, 2 > 1 makes it wide: fitting takes
                // the height and gives 100 by 100, enveloping takes the width and gives 200 by
                // 200.
                var wide = ps.X / ps.Y > _aspectRatio;
                var fitHeight = AspectMode == AspectMode.FitInParent ? wide : !wide;
                var size = fitHeight ? new Vector2(ps.Y * _aspectRatio, ps.Y) : new Vector2(ps.X, ps.X / _aspectRatio);
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                // The anchors span the parent, so the size is stored as a difference: 100 by 100
                // in 200 by 100 gives (-100, 0).
                rt.SizeDelta = size - ps;
                rt.AnchoredPosition = Vector2.Zero;
                break;
        }
    }
}
