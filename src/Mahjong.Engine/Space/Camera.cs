using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// A view of the scene: orthographic (by half height) or perspective (by vertical field of view), drawn
/// into a part of the screen in depth order, seeing only the layers of its culling mask. Screen points are
/// pixels with the origin at the bottom left; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const string MainCameraName = "Main Camera";

    private float _depth;
    private ActiveRegistration _registration;

    public bool Orthographic { get; set => DrawState.Set(ref field, value); }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set => DrawState.Set(ref field, value); } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set => DrawState.Set(ref field, value); } = 60f;

    public float NearClipPlane { get; set => DrawState.Set(ref field, value); } = 0.3f;

    public float FarClipPlane { get; set => DrawState.Set(ref field, value); } = 1000f;

    /// <summary>Drawing order among cameras: lower first, so higher ones draw on top.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            DrawState.Set(ref _depth, value);
            Layer()?.Cameras.MarkDirty();
        }
    }

    /// <summary>The part of the screen drawn into, in viewport units (0..1).</summary>
    public Rect Rect { get; set => DrawState.Set(ref field, value); } = new(0f, 0f, 1f, 1f);

    /// <summary>Layers the camera sees (bit n for layer n); picking through it uses the same mask.</summary>
    public int CullingMask { get; set => DrawState.Set(ref field, value); } = LayerMask.Everything;

    public Color BackgroundColor { get; set => DrawState.Set(ref field, value); } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set => DrawState.Set(ref field, value); } = CameraClearFlags.SolidColor;

    /// <summary>Width over height; the pixel rectangle's unless set (set null to follow the screen again).</summary>
    public float? AspectOverride { get; set => DrawState.Set(ref field, value); }

    public float Aspect
    {
        get
        {
            if (AspectOverride is { } a && a > 0f)
            {
                return a;
            }
            var r = PixelRect;
            return r.Height <= 0f ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>The camera's rectangle on the screen in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = ScreenOf();
            var x = Math.Clamp(Rect.X, 0f, 1f);
            var y = Math.Clamp(Rect.Y, 0f, 1f);
            var w = Math.Clamp(Rect.XMax, 0f, 1f) - x;
            var h = Math.Clamp(Rect.YMax, 0f, 1f) - y;
            return new Rect(x * screen.Width, y * screen.Height, w * screen.Width, h * screen.Height);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>The camera as it stands now.</summary>
    public CameraProjection Projection =>
        new(Transform.Position, Transform.Rotation, Orthographic, OrthographicSize, FieldOfView, Aspect, PixelRect, NearClipPlane);

    public bool SeesLayer(int layer) => LayerMask.Contains(CullingMask, layer);

    // ---- conversions ---------------------------------------------------------------------------------

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreen(world);

    public Vector3 WorldToViewportPoint(Vector3 world) => Projection.WorldToViewport(world);

    /// <summary>The world point at a screen pixel, <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Projection.ScreenToWorld(screen);

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Projection.ViewportToWorld(viewport);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => Projection.ScreenToViewport(screen);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => Projection.ViewportToScreen(viewport);

    public Ray ScreenPointToRay(Vector2 screen) => Projection.ScreenPointToRay(screen);

    public Ray ScreenPointToRay(Vector3 screen) => Projection.ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var p = Projection;
        var s = p.ViewportToScreen(viewport);
        return p.ScreenPointToRay(new Vector2(s.X, s.Y));
    }

    // ---- finding -------------------------------------------------------------------------------------

    /// <summary>
    /// The main camera of the current engine: the first active camera (by depth) tagged "MainCamera", else
    /// the first one named "Main Camera"; none when neither exists.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = AllCameras;
            foreach (var c in cameras)
            {
                if (c.SceneObject.Tag == MainCameraTag)
                {
                    return c;
                }
            }
            foreach (var c in cameras)
            {
                if (c.SceneObject.Name == MainCameraName)
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Active, enabled cameras of the current engine by depth (lowest first), then creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        EngineSystems.Of(EngineRuntime.CurrentOrNull)?.Cameras.ByDepth ?? [];

    /// <summary>The active camera on the object of that name, or none.</summary>
    public static Camera? FindByName(string objectName)
    {
        foreach (var c in AllCameras)
        {
            if (c.SceneObject.Name == objectName)
            {
                return c;
            }
        }
        return null;
    }

    // ---- lifecycle -----------------------------------------------------------------------------------

    public override void OnActivated()
    {
        _registration.Join(this, static (systems, self) => systems.Cameras.Add(self));
    }

    public override void OnDeactivated()
    {
        _registration.Leave(this, static (systems, self) => systems.Cameras.Remove(self));
    }

    private EngineSystems? Layer() => _registration.Systems;

    private ScreenState ScreenOf() => (Engine ?? EngineRuntime.CurrentOrNull)?.Screen ?? DefaultScreen;

    private static readonly ScreenState DefaultScreen = new();
}
