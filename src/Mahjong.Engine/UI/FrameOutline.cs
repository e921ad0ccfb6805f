using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// A line <see cref="Thickness"/> wide drawn around its rectangle, <see cref="Margin"/> outside it, as four
/// rectangles of its colour: one component where four edge images would be four objects, for marks that many
/// widgets carry hidden (a keys' focus frame).
/// </summary>
public sealed class FrameOutline : Graphic
{
    public float Thickness { get; set => DrawState.Set(ref field, value); } = 2f;

    public float Margin { get; set => DrawState.Set(ref field, value); }

    internal override void AddDrawItems(List<UiDrawItem> items, in DrawContext context)
    {
        var color = FinalColor(context);
        if (color.A <= 0f || Thickness <= 0f)
        {
            return;
        }
        var item = BaseItem(UiDrawKind.Image, context, color);
        item.Sprite = null;
        item.ImageType = ImageType.Simple;
        item.FillAmount = 1f;
        // The rectangle's own units to the canvas's, along each of its axes.
        var local = RectTransform.RectAt(context.Stamp);
        var sx = local.Width > 0f ? item.Rect.Width / local.Width : local.Height > 0f ? item.Rect.Height / local.Height : 1f;
        var sy = local.Height > 0f ? item.Rect.Height / local.Height : sx;
        var tx = Thickness * sx;
        var ty = Thickness * sy;
        var halfWidth = (item.Rect.Width / 2f) + ((Margin + Thickness) * sx);
        var halfHeight = (item.Rect.Height / 2f) + ((Margin + Thickness) * sy);
        var centre = new Vector2(item.Rect.X + (item.Rect.Width / 2f), item.Rect.Y + (item.Rect.Height / 2f));
        var turn = item.RotationDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(turn);
        Add(new Vector2(0f, halfHeight - (ty / 2f)), new Vector2(2f * halfWidth, ty));
        Add(new Vector2(0f, -(halfHeight - (ty / 2f))), new Vector2(2f * halfWidth, ty));
        Add(new Vector2(-(halfWidth - (tx / 2f)), 0f), new Vector2(tx, (2f * halfHeight) - (2f * ty)));
        Add(new Vector2(halfWidth - (tx / 2f), 0f), new Vector2(tx, (2f * halfHeight) - (2f * ty)));

        void Add(Vector2 offset, Vector2 size)
        {
            var at = centre + new Vector2((offset.X * cos) - (offset.Y * sin), (offset.X * sin) + (offset.Y * cos));
            var edge = item;
            edge.Rect = new Rect(at.X - (size.X / 2f), at.Y - (size.Y / 2f), size.X, size.Y);
            items.Add(edge);
        }
    }
}
