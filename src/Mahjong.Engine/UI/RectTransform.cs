using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// The interface rectangle of an object: anchors in its parent's rectangle (0 to 1), a pivot (0 to 1 of
/// its own size), a position of the pivot relative to the anchors and a size relative to them. The
/// object's <see cref="Transform"/> carries the placement: the layout writes the pivot's place into its
/// local position, and a move of the transform by other code (a tween) shifts the anchored position.
/// Rotation and scale stay the transform's own. Units are canvas units; on a screen canvas one unit is
/// one screen pixel divided by the canvas's scale factor.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _written;
    private bool _hasWritten;

    internal Vector2 LastLayoutSize = new(float.NaN, float.NaN);

    // The world matrix the last layout pass found, valid while the pass's stamp is current.
    internal Matrix4x4 LayoutWorld;
    internal Vector2 LayoutSize;
    internal int LayoutStamp = -1;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => DrawState.Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => DrawState.Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => DrawState.Set(ref _pivot, value);
    }

    /// <summary>The pivot's place relative to the anchor point (or the anchors' box, by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptTransformMove();
            return _anchoredPosition;
        }
        set
        {
            AdoptTransformMove();
            var delta = value - _anchoredPosition;
            DrawState.Set(ref _anchoredPosition, value);
            if (_hasWritten && delta != Vector2.Zero)
            {
                // Keep the transform in step at once, so code reading positions right after sees the move.
                var p = Transform.LocalPosition;
                _written += delta;
                Transform.LocalPosition = new Vector3(_written, p.Z);
            }
        }
    }

    /// <summary>The size minus the anchors' box: with anchors together, simply the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => DrawState.Set(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var max = OffsetMax;
            DrawState.Set(ref _sizeDelta, max - value);
            AnchoredPosition = value + (_sizeDelta * _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var min = OffsetMin;
            DrawState.Set(ref _sizeDelta, value - min);
            AnchoredPosition = min + (_sizeDelta * _pivot);
        }
    }

    /// <summary>The rectangle in the object's own space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => ComputeSize();

    public float Width => ComputeSize().X;

    public float Height => ComputeSize().Y;

    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Sets the size along one axis, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        var i = axis == RectAxis.Horizontal ? 0 : 1;
        var box = i == 0 ? parent.X * (_anchorMax.X - _anchorMin.X) : parent.Y * (_anchorMax.Y - _anchorMin.Y);
        DrawState.Set(ref _sizeDelta, i == 0 ? _sizeDelta with { X = size - box } : _sizeDelta with { Y = size - box });
    }

    /// <summary>Stretches over the parent's rectangle with the given margins.</summary>
    public void StretchToParent(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        DrawState.Set(ref _anchorMin, Vector2.Zero);
        DrawState.Set(ref _anchorMax, Vector2.One);
        DrawState.Set(ref _pivot, new Vector2(0.5f, 0.5f));
        AdoptTransformMove();
        DrawState.Set(ref _sizeDelta, new Vector2(-(left + right), -(top + bottom)));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Corners in world space (on a screen canvas: screen pixels): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        PlaceChain();
        WorldCorners(Transform.LocalToWorldMatrix, corners);
    }

    /// <summary>The world matrix, from the current layout pass when it is fresh.</summary>
    internal Matrix4x4 WorldMatrix(int stamp)
    {
        if (LayoutStamp == stamp)
        {
            return LayoutWorld;
        }
        PlaceChain();
        return Transform.LocalToWorldMatrix;
    }

    /// <summary>The size, from the current layout pass when it is fresh.</summary>
    internal Vector2 SizeAt(int stamp) => LayoutStamp == stamp ? LayoutSize : ComputeSize(stamp);

    internal Rect RectAt(int stamp)
    {
        var size = SizeAt(stamp);
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    internal void WorldCorners(Matrix4x4 m, Span<Vector3> corners) => WorldCorners(m, Rect, corners);

    internal static void WorldCorners(Matrix4x4 m, Rect r, Span<Vector3> corners)
    {
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The axis-aligned box around the corners, in world space (screen pixels on a screen canvas).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y)), Vector2.Min(new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y)), Vector2.Max(new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Whether a world (screen) point falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 point) => ContainsWorldPoint(point, int.MinValue);

    internal bool ContainsWorldPoint(Vector2 point, int stamp)
    {
        var m = WorldMatrix(stamp);
        var r = RectAt(stamp);
        Span<Vector3> c = stackalloc Vector3[4];
        WorldCorners(m, r, c);
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        if (point.X < minX || point.X > maxX || point.Y < minY || point.Y > maxY)
        {
            return false;
        }
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            return false;
        }
        var local = Vector3.Transform(new Vector3(point, 0f), inverse);
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>A world (screen) point in this rectangle's own space, relative to the pivot.</summary>
    public Vector2 WorldToLocal(Vector2 point)
    {
        PlaceChain();
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            return Vector2.Zero;
        }
        var local = Vector3.Transform(new Vector3(point, 0f), inverse);
        return new Vector2(local.X, local.Y);
    }

    // ---- placement -------------------------------------------------------------------------------------

    internal bool IsScreenRoot =>
        SceneObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas && canvas.RenderMode != RenderMode.WorldSpace;

    private Vector2 ComputeSize() => ComputeSize(int.MinValue);

    /// <summary>The size from the anchors in the parent; the parent's size from the layout pass <paramref name="stamp"/> when fresh.</summary>
    internal Vector2 ComputeSize(int stamp)
    {
        if (IsScreenRoot)
        {
            var canvas = SceneObject.GetComponent<Canvas>()!;
            var screen = Engine?.Screen;
            var scale = canvas.ScaleFactor;
            return screen is null ? _sizeDelta : new Vector2(screen.Width / scale, screen.Height / scale);
        }
        var parent = ParentRect;
        if (parent is null)
        {
            return _sizeDelta;
        }
        var ps = parent.SizeAt(stamp);
        return (ps * (_anchorMax - _anchorMin)) + _sizeDelta;
    }

    private Vector2 ParentSize() => ParentRect?.ComputeSize() ?? Vector2.Zero;

    private void AdoptTransformMove()
    {
        if (!_hasWritten || OwnerObject is null)
        {
            return;
        }
        var p = Transform.LocalPosition;
        if (p.X != _written.X || p.Y != _written.Y)
        {
            _anchoredPosition += new Vector2(p.X - _written.X, p.Y - _written.Y);
            _written = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Writes the pivot's place (and, for a screen canvas, the screen mapping) into the transform.</summary>
    internal void Place() => Place(int.MinValue);

    internal void Place(int stamp)
    {
        if (IsScreenRoot)
        {
            var canvas = SceneObject.GetComponent<Canvas>()!;
            var screen = Engine?.Screen;
            if (screen is null)
            {
                return;
            }
            var s = canvas.ScaleFactor;
            DrawState.Set(ref _pivot, new Vector2(0.5f, 0.5f));
            Transform.LocalPosition = new Vector3(screen.Width / 2f, screen.Height / 2f, 0f);
            Transform.LocalScale = new Vector3(s, s, 1f);
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        var parent = ParentRect;
        if (parent is null)
        {
            return;
        }
        AdoptTransformMove();
        var pr = parent.RectAt(stamp);
        var anchorLow = new Vector2(pr.XMin + (pr.Width * _anchorMin.X), pr.YMin + (pr.Height * _anchorMin.Y));
        var anchorHigh = new Vector2(pr.XMin + (pr.Width * _anchorMax.X), pr.YMin + (pr.Height * _anchorMax.Y));
        var pivotPlace = anchorLow + ((anchorHigh - anchorLow) * _pivot) + _anchoredPosition;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(pivotPlace, z);
        _written = pivotPlace;
        _hasWritten = true;
    }

    internal void PlaceChain()
    {
        ParentRect?.PlaceChain();
        Place();
    }

    /// <summary>Places a rectangle as a layout group does: its top-left corner at (x, y) below the parent's top-left, of size (w, h).</summary>
    internal void SetFromTopLeft(float x, float y, float w, float h)
    {
        DrawState.Set(ref _anchorMin, new Vector2(0f, 1f));
        DrawState.Set(ref _anchorMax, new Vector2(0f, 1f));
        DrawState.Set(ref _sizeDelta, new Vector2(w, h));
        AdoptTransformMove();
        DrawState.Set(ref _anchoredPosition, new Vector2(x + (_pivot.X * w), -y - ((1f - _pivot.Y) * h)));
    }
}
