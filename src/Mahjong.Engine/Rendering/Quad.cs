using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>Four corners in frame pixels, named after the picture's own corners.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    /// <summary>The smallest frame rectangle holding all four corners.</summary>
    public Rect BoundingRect
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomRight, BottomLeft));
            var max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomRight, BottomLeft));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// The affine map from picture space (x right, y down, 0..width by 0..height) onto this quad; exact for
    /// orthographic cameras, the best affine fit (by three corners) for perspective ones.
    /// </summary>
    public Matrix3x2 MapFrom(float width, float height)
    {
        var w = width == 0f ? 1f : width;
        var h = height == 0f ? 1f : height;
        var x = (TopRight - TopLeft) / w;
        var y = (BottomLeft - TopLeft) / h;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, TopLeft.X, TopLeft.Y);
    }
}
