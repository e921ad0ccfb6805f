using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>
/// A vertex-colour gradient over a UI element: from <see cref="EndColor"/> at the bottom (or left) to
/// <see cref="StartColor"/> at the top (or right); a positive <see cref="Offset"/> moves the blend towards the end colour.
/// </summary>
public class MZGradient : Component, IVertexColorModifier
{
    public enum Type
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public Type GradientType = Type.Vertical;
    public float Offset;
    public Color StartColor = Color.White;
    public Color EndColor = Color.Black;

    public void ModifyColors(Graphic graphic, ref QuadColors colors)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var r = graphic.RectTransform.Rect;
        // Lower left, upper left, upper right, lower right.
        Span<Vector2> at = [new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y)];
        Span<Color> shaded = stackalloc Color[4];
        Apply(at, shaded);
        colors.BottomLeft = shaded[0];
        colors.TopLeft = shaded[1];
        colors.TopRight = shaded[2];
        colors.BottomRight = shaded[3];
    }

    /// <summary>The colour of each vertex at its place across the span of all of them; a span of zero gives every vertex the end colour.</summary>
    public void Apply(ReadOnlySpan<Vector2> vertices, Span<Color> colors)
    {
        if (vertices.IsEmpty)
        {
            return;
        }
        var vertical = GradientType == Type.Vertical;
        var smallest = Coordinate(vertices[0], vertical);
        var largest = smallest;
        for (var i = vertices.Length - 1; i >= 1; i--)
        {
            var v = Coordinate(vertices[i], vertical);
            if (v > largest)
            {
                largest = v;
            }
            else if (v < smallest)
            {
                smallest = v;
            }
        }
        var span = largest - smallest;
        for (var i = 0; i < vertices.Length; i++)
        {
            var t = span > 0f ? ((Coordinate(vertices[i], vertical) - smallest) / span) - Offset : 0f;
            colors[i] = Color.Lerp(EndColor, StartColor, Math.Clamp(t, 0f, 1f));
        }
    }

    private static float Coordinate(Vector2 vertex, bool vertical) => vertical ? vertex.Y : vertex.X;
}
