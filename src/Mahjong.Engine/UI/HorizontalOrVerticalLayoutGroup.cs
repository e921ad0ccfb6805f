/*
 * Lays out children one after another along a main axis, vertical or horizontal, with a single
 * algorithm for both. Sizes and flags are first translated into "along" (the main axis) and
 * "across" (the other one), and Place translates them back into x and y. Arrange works in two
 * passes: it measures all children to find the free space, then spends that space on growing them,
 * on equal slots or on aligning the block. PreferredSize uses the same choice between own and
 * preferred size, but ignores expansion.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>Children in a row or a column, with spacing; optionally sized by the group.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Fixed at construction; it decides which of the width and height settings governs which axis.
    /// </summary>
    private readonly bool _vertical;

    private protected HorizontalOrVerticalLayoutGroup(bool vertical)
    {
        _vertical = vertical;
    }

    public float Spacing { get; set => DrawState.Set(ref field, value); }

    /// <summary>The group sets the children's widths (to their preferred widths, or the full width when expanding).</summary>
    public bool ChildControlWidth { get; set => DrawState.Set(ref field, value); }

    public bool ChildControlHeight { get; set => DrawState.Set(ref field, value); }

    /// <summary>Extra width is shared among the children (along the row) or fills it (across a column).</summary>
    public bool ChildForceExpandWidth { get; set => DrawState.Set(ref field, value); }

    public bool ChildForceExpandHeight { get; set => DrawState.Set(ref field, value); }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LayoutChildren();
            var controlAlong = _vertical ? ChildControlHeight : ChildControlWidth;
            var controlAcross = _vertical ? ChildControlWidth : ChildControlHeight;
            float along = 0f, across = 0f;
            foreach (var c in children)
            {
                // As the arrangement sizes them: a child the group does not size keeps its own size.
                var p = PreferredOf(c);
                var own = c.Size;
                along += controlAlong ? (_vertical ? p.Y : p.X) : (_vertical ? own.Y : own.X);
                across = Math.Max(across, controlAcross ? (_vertical ? p.X : p.Y) : (_vertical ? own.X : own.Y));
            }
            // The gaps lie between children, so an empty group must not count -1 of them.
            along += Spacing * Math.Max(0, children.Count - 1);
            return _vertical
                ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
                : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
        }
    }

    internal override void Arrange()
    {
        // LayoutChildren returns the shared Scratch list, which its next call clears and refills;
        // the copy keeps this pass independent of that.
        var children = LayoutChildren().ToArray();
        if (children.Length == 0)
        {
            return;
        }
        var size = RectTransform.Size;
        var innerW = Math.Max(0f, size.X - Padding.Horizontal);
        var innerH = Math.Max(0f, size.Y - Padding.Vertical);
        var innerAlong = _vertical ? innerH : innerW;
        var innerAcross = _vertical ? innerW : innerH;
        var controlAlong = _vertical ? ChildControlHeight : ChildControlWidth;
        var controlAcross = _vertical ? ChildControlWidth : ChildControlHeight;
        var expandAlong = _vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandAcross = _vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        // Sizes are collected before anything is placed, because the free space, and with it the
        // first position, depends on the total.
        var alongSizes = new float[children.Length];
        var acrossSizes = new float[children.Length];
        var total = Spacing * (children.Length - 1);
        for (var i = 0; i < children.Length; i++)
        {
            var own = children[i].Size;
            var preferred = controlAlong || controlAcross ? PreferredOf(children[i]) : own;
            alongSizes[i] = controlAlong ? (_vertical ? preferred.Y : preferred.X) : (_vertical ? own.Y : own.X);
            // A controlled child is held to the inner area across the group, but along it the
            // preferred size is not capped, so a long row can overflow.
            acrossSizes[i] = controlAcross
                ? (expandAcross ? innerAcross : Math.Min(innerAcross, _vertical ? preferred.X : preferred.Y))
                : (_vertical ? own.X : own.Y);
            total += alongSizes[i];
        }
        var free = innerAlong - total;
        if (free > 0f && expandAlong)
        {
            // Each child grows by the same amount, not to the same size. In 300 units with spacing
            // 10, children of 100 and 50 leave 140 free; each gains 70, giving 170 + 10 + 120 =
            // 300.
            var share = free / children.Length;
            for (var i = 0; i < children.Length; i++)
            {
                if (controlAlong)
                {
                    alongSizes[i] += share;
                }
            }
            if (controlAlong)
            {
                // The children have taken up the free space, so the alignment below must have none
                // left to shift them by.
                free = 0f;
            }
        }
        var alongAlign = _vertical ? AlignY : AlignX;
        var acrossAlign = _vertical ? AlignX : AlignY;
        float pos;
        float gap = Spacing;
        if (expandAlong && !controlAlong && free > 0f)
        {
            // Expanding without sizing spreads the children over equal slots.
            var slot = (innerAlong - (Spacing * (children.Length - 1))) / children.Length;
            pos = 0f;
            for (var i = 0; i < children.Length; i++)
            {
                // Alignment acts inside each slot rather than on the whole block. Three children
                // of 40 in 300 units without spacing get slots of 100; centred, each is offset by
                // 30 and they start at 30, 130 and 230.
                var offset = (slot - alongSizes[i]) * alongAlign;
                Place(children[i], pos + offset, alongSizes[i], acrossSizes[i], innerAcross, acrossAlign);
                pos += slot + Spacing;
            }
            return;
        }
        // When the children overflow, free is negative; clamping it starts them at the padding, so
        // the excess runs off the far end whatever the alignment.
        pos = Math.Max(0f, free) * alongAlign;
        for (var i = 0; i < children.Length; i++)
        {
            Place(children[i], pos, alongSizes[i], acrossSizes[i], innerAcross, acrossAlign);
            pos += alongSizes[i] + gap;
        }
    }

    private void Place(RectTransform child, float along, float alongSize, float acrossSize, float innerAcross, float acrossAlign)
    {
        // This goes negative for a child that keeps its own size and exceeds the inner area: 120
        // in 100, centred, starts at -10 and overhangs both sides equally.
        var across = (innerAcross - acrossSize) * acrossAlign;
        if (_vertical)
        {
            // Both offsets count from the top left corner, so a column runs downwards from the top
            // padding.
            child.SetFromTopLeft(Padding.Left + across, Padding.Top + along, acrossSize, alongSize);
        }
        else
        {
            child.SetFromTopLeft(Padding.Left + along, Padding.Top + across, alongSize, acrossSize);
        }
    }
}
