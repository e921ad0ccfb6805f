using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// Turns the primary pointer (the first touch, else mouse button 0) into touch calls on colliders, before
/// every frame's OnEveryFrame. A press casts a ray from the cameras (highest depth first; the first camera
/// under the pointer whose ray hits a 3D or 2D collider of a layer it sees wins, the nearest hit first) and
/// the hit object's components get OnTouchDown; while held they get OnTouchDrag every frame, and
/// OnTouchUp at the release wherever it happens. OnTouchEnter and OnTouchExit follow the collider under the
/// pointer as it moves (with a mouse also while no button is held; with touches only while a finger is down).
/// Where an element of a screen canvas takes the press (see <see cref="UI.UiInputSystem.IsPointerOverInterface"/>)
/// the press is the interface's: no collider beneath gets it, nor is one beneath newly entered there.
/// </summary>
public sealed class TouchDispatcher : IEngineSystem
{
    private readonly HashSet<int> _fingersSeen = [];
    private readonly HashSet<int> _fingersNow = [];
    private Component? _pressed;
    private Component? _hovered;
    private bool _touchMode;

    internal TouchDispatcher()
    {
    }

    public static TouchDispatcher For(EngineRuntime engine) => EngineSystems.For(engine).Touch;

    /// <summary>Off: no touch calls at all (presses already under way get no release).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The collider (3D or 2D) the current press started on, while it lasts.</summary>
    public Component? PressedCollider => Alive(_pressed) ? _pressed : null;

    /// <summary>The collider under the pointer as of this frame.</summary>
    public Component? HoveredCollider => Alive(_hovered) ? _hovered : null;

    /// <summary>The collider a camera's ray through the screen point hits first, or none.</summary>
    public static Component? Pick(Vector2 screenPoint)
    {
        var cameras = Camera.AllCameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var camera = cameras[i];
            if (!InsideOrOnEdge(camera.PixelRect, screenPoint))
            {
                continue;
            }
            var ray = camera.ScreenPointToRay(screenPoint);
            var mask = camera.CullingMask & LayerMask.DefaultRaycastLayers;
            var distance = camera.FarClipPlane - camera.NearClipPlane;
            Component? best = null;
            var bestDistance = float.PositiveInfinity;
            if (Physics.Raycast(ray, out var hit, distance, mask))
            {
                best = hit.Collider;
                bestDistance = hit.Distance;
            }
            if (Physics2D.GetRayIntersection(ray, out var hit2D, distance, mask) && hit2D.Distance < bestDistance)
            {
                best = hit2D.Collider;
            }
            if (best is not null)
            {
                return best;
            }
        }
        return null;
    }

    void IEngineSystem.BeforeEveryFrame(EngineRuntime engine)
    {
        if (!Enabled)
        {
            _pressed = null;
            _hovered = null;
            return;
        }
        var input = engine.Input;
        bool down, up, held;
        Vector2 position;
        if (input.TouchCount > 0)
        {
            _touchMode = true;
            var touch = input.GetTouch(0);
            position = touch.Position;
            var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A finger cancelled before any frame saw it (focus lost at once) still counts as a press and a release.
            down = touch.Phase == TouchPhase.Began || (ended && !_fingersSeen.Contains(touch.FingerId));
            up = ended;
            held = !ended;
            _fingersNow.Clear();
            foreach (var t in input.Touches)
            {
                if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    _fingersNow.Add(t.FingerId);
                }
            }
        }
        else
        {
            _fingersNow.Clear();
            position = input.MousePosition;
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            held = input.GetMouseButton(0);
            if (down || held)
            {
                _touchMode = false;
            }
        }
        _fingersSeen.Clear();
        _fingersSeen.UnionWith(_fingersNow);

        var hit = Pick(position);
        if (down)
        {
            _pressed = hit is not null && OverInterface(engine, position) ? null : hit;
            Send(_pressed, static c => c.OnTouchDown());
        }
        else if (held && Alive(_pressed))
        {
            Send(_pressed, static c => c.OnTouchDrag());
        }
        if (up)
        {
            if (Alive(_pressed))
            {
                Send(_pressed, static c => c.OnTouchUp());
            }
            _pressed = null;
        }

        var hover = _touchMode && !held ? null : hit;
        if (!Alive(_hovered))
        {
            _hovered = null;
        }
        // Over the interface nothing beneath is newly entered; what was entered stays so until the pointer leaves it.
        if (hover is not null && !ReferenceEquals(hover, _hovered) && OverInterface(engine, position))
        {
            hover = null;
        }
        if (!ReferenceEquals(hover, _hovered))
        {
            var previous = _hovered;
            _hovered = hover;
            Send(previous, static c => c.OnTouchExit());
            Send(hover, static c => c.OnTouchEnter());
        }
    }

    private static bool OverInterface(EngineRuntime engine, Vector2 position) => UI.UiInputSystem.For(engine).IsPointerOverInterface(position);

    private static bool InsideOrOnEdge(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    public void ForgetDestroyed(EngineRuntime engine)
    {
        if (_pressed is { IsDestroyed: true })
        {
            _pressed = null;
        }
        if (_hovered is { IsDestroyed: true })
        {
            _hovered = null;
        }
    }

    private static bool Alive(Component? c) => c is not null && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    private static void Send(Component? collider, Action<Component> call)
    {
        if (!Alive(collider))
        {
            return;
        }
        foreach (var c in collider!.SceneObject.Components.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                EngineRuntime.SafeCall(c, call);
            }
        }
    }
}
