using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>Sizes its rectangle to what its content prefers: a list that grows with its rows, a label that grows with its text.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set => DrawState.Set(ref field, value); } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set => DrawState.Set(ref field, value); } = FitMode.Unconstrained;

    internal void Apply(RectTransform rt)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)
        {
            return;
        }
        if (HorizontalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, LayoutGroup.PreferredOf(rt).X);
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            // Measured after the width is settled, so wrapped text finds its height.
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, LayoutGroup.PreferredOf(rt).Y);
        }
    }
}
