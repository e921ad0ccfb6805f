using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// A camera's placement and lens frozen for one computation (a frame, a ray cast): world points to screen
/// pixels and back. Screen pixels have their origin at the bottom left of the screen; a screen point's z is
/// its distance in front of the camera along the view axis.
/// </summary>
public readonly struct CameraProjection
{
    private readonly Vector3 _position;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Vector3 _forward;
    private readonly float _halfHeight;
    private readonly float _halfWidth;
    private readonly float _tanHalfFov;

    public CameraProjection(Vector3 position, Quaternion rotation, bool orthographic, float orthographicSize, float fieldOfView, float aspect, Rect pixelRect, float nearClip)
    {
        _position = position;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Orthographic = orthographic;
        PixelRect = pixelRect;
        Aspect = aspect <= 0f || float.IsNaN(aspect) ? 1f : aspect;
        NearClip = nearClip;
        _tanHalfFov = MathF.Tan(EulerMath.ToRadians(Math.Clamp(fieldOfView, 0.01f, 179f)) * 0.5f);
        _halfHeight = orthographicSize;
        _halfWidth = orthographicSize * Aspect;
    }

    public bool Orthographic { get; }

    public Rect PixelRect { get; }

    public float Aspect { get; }

    public float NearClip { get; }

    public Vector3 Position => _position;

    public Vector3 Forward => _forward;

    /// <summary>A world point in view space: x right, y up, z forward from the camera.</summary>
    public Vector3 ToView(Vector3 world)
    {
        var d = world - _position;
        return new Vector3(Vector3.Dot(d, _right), Vector3.Dot(d, _up), Vector3.Dot(d, _forward));
    }

    /// <summary>
    /// False when an orthographic camera cannot see any of a world box (centre and half extents); a
    /// perspective camera always may. Lets the frame builder skip what lies outside before projecting it.
    /// </summary>
    public bool MayShow(Vector3 center, Vector3 extents)
    {
        if (!Orthographic)
        {
            return true;
        }
        var d = center - _position;
        var reachX = Vector3.Dot(extents, Vector3.Abs(_right));
        var reachY = Vector3.Dot(extents, Vector3.Abs(_up));
        // A pixel's slack, so rounding in the projection never drops an edge that the full test would keep.
        var slackX = _halfWidth / Math.Max(1f, PixelRect.Width);
        var slackY = _halfHeight / Math.Max(1f, PixelRect.Height);
        return MathF.Abs(Vector3.Dot(d, _right)) <= _halfWidth + reachX + slackX
            && MathF.Abs(Vector3.Dot(d, _up)) <= _halfHeight + reachY + slackY;
    }

    /// <summary>A view-space point back in the world.</summary>
    public Vector3 FromView(Vector3 view) => _position + (_right * view.X) + (_up * view.Y) + (_forward * view.Z);

    /// <summary>A world point in viewport coordinates (0..1 across the camera's rectangle) with z the view depth.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var v = ToView(world);
        float nx, ny;
        if (Orthographic)
        {
            nx = _halfWidth == 0f ? 0f : v.X / _halfWidth;
            ny = _halfHeight == 0f ? 0f : v.Y / _halfHeight;
        }
        else
        {
            // Points behind the camera mirror through it, as a projection does; callers check z.
            var depth = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (depth * _tanHalfFov * Aspect);
            ny = v.Y / (depth * _tanHalfFov);
        }
        return new Vector3((nx * 0.5f) + 0.5f, (ny * 0.5f) + 0.5f, v.Z);
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var vp = WorldToViewport(world);
        return ViewportToScreen(vp);
    }

    public Vector3 ViewportToScreen(Vector3 viewport) =>
        new(PixelRect.X + (viewport.X * PixelRect.Width), PixelRect.Y + (viewport.Y * PixelRect.Height), viewport.Z);

    public Vector3 ScreenToViewport(Vector3 screen) =>
        new(PixelRect.Width == 0f ? 0f : (screen.X - PixelRect.X) / PixelRect.Width,
            PixelRect.Height == 0f ? 0f : (screen.Y - PixelRect.Y) / PixelRect.Height,
            screen.Z);

    /// <summary>The world point at the viewport point, <c>viewport.Z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var nx = (viewport.X * 2f) - 1f;
        var ny = (viewport.Y * 2f) - 1f;
        var z = viewport.Z;
        return Orthographic
            ? FromView(new Vector3(nx * _halfWidth, ny * _halfHeight, z))
            : FromView(new Vector3(nx * z * _tanHalfFov * Aspect, ny * z * _tanHalfFov, z));
    }

    public Vector3 ScreenToWorld(Vector3 screen) => ViewportToWorld(ScreenToViewport(screen));

    /// <summary>The ray from the near plane through a screen point (pixels, z ignored).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewport(new Vector3(screen, NearClip));
        if (Orthographic)
        {
            return new Ray(ViewportToWorld(vp), _forward);
        }
        var onNear = ViewportToWorld(vp);
        return new Ray(onNear, onNear - _position);
    }
}
