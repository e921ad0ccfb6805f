/*
 * Supplies what a drawable canvas component shares: its rectangle, its colour, its hit test and
 * the common part of its draw items. A subclass implements AddDrawItems, where it can take its
 * colour from FinalColor, pass that to BaseItem and fill in the fields of its own kind, as Image
 * does. The DrawContext carries the inherited state, namely opacity, clip, canvas and the stamp
 * handed to the rectangle's matrix and size lookups.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>A visible part of a canvas: a colour, whether it takes presses, and the draw items it makes.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set => DrawState.Set(ref field, value); } = Color.White;

    /// <summary>Whether presses on it reach the widgets at and above it (and stop there).</summary>
    public bool RaycastTarget { get; set => DrawState.Set(ref field, value); } = true;

    /// <summary>
    /// The widget whose state colours this graphic; while it is null or destroyed, FinalColor
    /// multiplies by white and so leaves Color as it is.
    /// </summary>
    internal Selectable? TintSource;

    /// <summary>
    /// The cached rectangle is used only while it has the same owner object as this component;
    /// otherwise it is looked up again, and added to the object if there is none. Reading this
    /// property can therefore change the object.
    /// </summary>
    public RectTransform RectTransform =>
        _rect is not null && ReferenceEquals(_rect.OwnerObject, OwnerObject) ? _rect : _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>A widget added before its graphic still gets it as its tinted graphic.</summary>
    public override void OnActivated()
    {
        if (TintSource is null && GetComponent<Selectable>() is { } selectable)
        {
            // The value is discarded; the property is read for what its getter does.
            _ = selectable.TargetGraphic;
        }
    }

    internal abstract void AddDrawItems(List<UiDrawItem> items, in DrawContext context);

    /// <summary>The colour after the widget's state tint and the inherited opacity.</summary>
    private protected Color FinalColor(in DrawContext context)
    {
        var tint = TintSource is { } s && Component.IsAlive(s) ? s.CurrentTint(context.Interactable) : Color.White;
        var c = Color * tint;
        return c with { A = c.A * context.Alpha };
    }

    private protected UiDrawItem BaseItem(UiDrawKind kind, in DrawContext context, Color color)
    {
        var rect = RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.WorldCorners(rect.WorldMatrix(context.Stamp), rect.RectAt(context.Stamp), corners);
        // Corner 0 is the origin of both edges: corner 3 ends the bottom edge, corner 1 the left
        // edge, and corner 2 is opposite. Only X and Y count, so depth is dropped.
        var right = new Vector2(corners[3].X - corners[0].X, corners[3].Y - corners[0].Y);
        var up = new Vector2(corners[1].X - corners[0].X, corners[1].Y - corners[0].Y);
        var center = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        var w = right.Length();
        var h = up.Length();
        // Rect is the unrotated box about the centre, with the turn kept apart in RotationDegrees.
        // A 100 by 50 graphic turned a quarter left has right = (0, 100), giving w = 100, h = 50
        // and 90 degrees.
        var item = new UiDrawItem
        {
            Kind = kind,
            RenderMode = context.Canvas.RenderMode,
            Camera = context.Canvas.WorldCamera,
            SortingOrder = context.Canvas.SortingOrder,
            Source = this,
            Rect = new Rect(center.X - (w / 2f), center.Y - (h / 2f), w, h),
            RotationDegrees = w > 0f ? MathF.Atan2(right.Y, right.X) * (180f / MathF.PI) : 0f,
            Color = color,
            HasClip = context.HasClip,
            ClipRect = context.Clip,
            FontName = "",
        };
        var modifiers = 0;
        var quad = new QuadColors(color);
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Each enabled modifier receives the quad as the one before it left it, so component
            // order affects the result.
            if (component is IVertexColorModifier modifier && component.Enabled)
            {
                modifier.ModifyColors(this, ref quad);
                modifiers++;
            }
        }
        if (modifiers > 0)
        {
            item.Corners = quad;
            // Corners are flagged only when they say more than Color does: they differ from each
            // other, or share a colour other than the item's.
            item.HasCorners = !quad.IsUniform || quad.BottomLeft != color;
        }
        return item;
    }

    /// <summary>Whether a screen point hits it (inside its rectangle).</summary>
    public bool HitTest(Vector2 screenPoint) => RectTransform.ContainsWorldPoint(screenPoint);

    internal bool HitTest(Vector2 screenPoint, int stamp) => RectTransform.ContainsWorldPoint(screenPoint, stamp);
}
