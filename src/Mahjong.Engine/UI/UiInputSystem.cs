using System.Numerics;

namespace Mahjong.Engine.UI;

/// <summary>
/// Turns the engine's pointer, wheel and keys into interface events, each frame before the components'
/// updates: enter and exit, press, release, click, drag (after the drag threshold) and wheel on the
/// topmost press target of the screen canvases, selection, and typing into the selected input field.
/// The primary pointer is the first finger, or the mouse when no finger is down. Typed text comes from
/// the host through <see cref="FeedText"/>.
/// </summary>
public sealed class UiInputSystem : IEngineSystem
{
    private readonly List<Graphic> _targets = [];
    private readonly PointerEventData _pointer = new();
    private SceneObject? _entered;
    private SceneObject? _selected;
    private IPointerClickHandler? _clickTarget;
    private IPointerUpHandler? _upTarget;
    private IDragHandler? _dragTarget;
    private bool _pressed;
    private Vector2 _lastPosition;
    private Vector2 _pointerAtLastRaycast = new(float.NaN, float.NaN);
    private SceneObject? _hovered;
    private long _hoverFrame = -1;
    private EngineRuntime? _engine;
    private long _pressAnsweredFrame = -1;
    private Vector2 _pressAnsweredAt;
    private bool _pressOnInterface;

    internal UiInputSystem(EngineRuntime engine)
    {
        _engine = engine;
    }

    public static UiInputSystem For(EngineRuntime engine) => EngineSystems.For(engine).UiInput;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The selected widget's object (an input field being edited, the last pressed widget).</summary>
    public SceneObject? Selected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>The topmost press target under the pointer this frame.</summary>
    public SceneObject? Hovered
    {
        get
        {
            // A resting pointer is hit-tested only when someone asks.
            if (_engine is { } engine && _hoverFrame != engine.Time.FrameCount)
            {
                RefreshHover(engine, _pointer.Position);
            }
            return _hovered;
        }
    }

    public PointerEventData Pointer => _pointer;

    /// <summary>
    /// An input field had the keyboard in this frame's key handling: its keys (the Return that ends the
    /// edit too) are the field's, and key-driven navigation leaves them alone.
    /// </summary>
    public bool KeysWentToText { get; private set; }

    internal ImmediateGuiState Gui { get; } = new();

    public void ForgetDestroyed(EngineRuntime engine)
    {
        static T? Live<T>(T? o) where T : class => o switch
        {
            SceneObject { IsDestroyed: true } => null,
            Component { IsDestroyed: true } => null,
            _ => o,
        };
        _entered = Live(_entered);
        _selected = Live(_selected);
        _hovered = Live(_hovered);
        _clickTarget = Live(_clickTarget);
        _upTarget = Live(_upTarget);
        _dragTarget = Live(_dragTarget);
        _pointer.Hovered = Live(_pointer.Hovered);
        _pointer.PointerPress = Live(_pointer.PointerPress);
        _pointer.PointerDrag = Live(_pointer.PointerDrag);
    }

    /// <summary>Whether the pointer is over an interface element that takes presses.</summary>
    public bool IsPointerOverUiElement() => Hovered is { IsDestroyed: false };

    /// <summary>Text typed on the keyboard; from any thread, applied at the start of the next frame in its place among the keys.</summary>
    public void FeedText(string text) => Engine.Input.FeedText(text);

    /// <summary>
    /// Whether a screen point lies on an element of a screen canvas that takes presses (a raycast target whose
    /// groups block raycasts). Such a press is the interface's: the world beneath gets no touch from it, and
    /// game code that casts its own rays asks this first. At the point of this frame's press or release the
    /// interface owns the press if it took it when it landed or takes it now, so a dialog that closes on that
    /// very click still owns it.
    /// </summary>
    public bool IsPointerOverInterface(Vector2 screenPoint) =>
        (_engine is { } engine && _pressOnInterface && _pressAnsweredFrame == engine.Time.FrameCount && screenPoint == _pressAnsweredAt)
        || InterfaceHitNow(screenPoint);

    private bool InterfaceHitNow(Vector2 screenPoint)
    {
        CanvasUpdateSystem.For(Engine).UpdateLayout();
        return Raycast(screenPoint, screenCanvasesOnly: true) is not null;
    }

    /// <summary>The topmost press target at a screen point, or none.</summary>
    public SceneObject? RaycastAt(Vector2 screenPoint) => Raycast(screenPoint, screenCanvasesOnly: false);

    private SceneObject? Raycast(Vector2 screenPoint, bool screenCanvasesOnly)
    {
        _targets.Clear();
        var system = CanvasUpdateSystem.For(Engine);
        var canvases = system.RootCanvases;
        SceneObject? hit = null;
        for (var c = canvases.Count - 1; c >= 0 && hit is null; c--)
        {
            var canvas = canvases[c];
            var point = screenPoint;
            // A world canvas is part of the world: what it shows competes with the colliders around it.
            if (screenCanvasesOnly && canvas.RenderMode == RenderMode.WorldSpace)
            {
                continue;
            }
            if (canvas.RenderMode == RenderMode.WorldSpace && !TryCanvasPoint(canvas, screenPoint, out point))
            {
                continue;
            }
            _targets.Clear();
            system.CollectCanvas(canvas, null, _targets);
            for (var i = _targets.Count - 1; i >= 0; i--)
            {
                var g = _targets[i];
                if (g.HitTest(point, system.Stamp) && system.ClipAllows(g, point))
                {
                    hit = g.SceneObject;
                    break;
                }
            }
        }
        return hit;
    }

    /// <summary>Where the pointer's ray from the canvas's camera meets a world canvas's plane, in world units.</summary>
    private static bool TryCanvasPoint(Canvas canvas, Vector2 screenPoint, out Vector2 point)
    {
        point = default;
        var camera = canvas.WorldCamera ?? Camera.Main;
        if (camera is null)
        {
            return false;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        var planeZ = canvas.Transform.Position.Z;
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return false;
        }
        var distance = (planeZ - ray.Origin.Z) / ray.Direction.Z;
        if (distance < 0f)
        {
            return false;
        }
        var hit = ray.GetPoint(distance);
        point = new Vector2(hit.X, hit.Y);
        return true;
    }

    public void SetSelected(SceneObject? obj)
    {
        if (ReferenceEquals(_selected, obj))
        {
            return;
        }
        var previous = _selected;
        _selected = obj;
        if (previous is { IsDestroyed: false })
        {
            Send<IDeselectHandler>(previous, h => h.OnDeselect(_pointer), bubble: false);
        }
        if (obj is not null)
        {
            Send<ISelectHandler>(obj, h => h.OnSelect(_pointer), bubble: false);
        }
    }

    void IEngineSystem.BeforeEveryFrame(EngineRuntime engine)
    {
        var input = engine.Input;
        Vector2 position;
        bool down, up, held;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            position = touch.Position;
            down = touch.Phase == TouchPhase.Began;
            up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
            _pointer.PointerId = touch.FingerId;
        }
        else
        {
            position = input.MousePosition;
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            held = input.GetMouseButton(0);
            _pointer.PointerId = -1;
        }
        Gui.BeginFrame(engine, position, down, up);
        _pointer.Delta = position - _lastPosition;
        _pointer.Position = position;
        _pointer.ScrollDelta = input.MouseScrollDelta;
        _lastPosition = position;

        // Without pointer activity the hover stays; a resting pointer costs no hit tests.
        var active = down || up || held || _pressed || position != _pointerAtLastRaycast || _pointer.ScrollDelta != Vector2.Zero
            || (_hovered is not null && !_hovered.ActiveInHierarchy);
        if (active)
        {
            RefreshHover(engine, position);
            _pointerAtLastRaycast = position;
            UpdateEnterExit(_hovered);
        }
        var hoveredNow = active ? _hovered : null;
        if (down || up)
        {
            _pressOnInterface = InterfaceHitNow(position);
            _pressAnsweredAt = position;
            _pressAnsweredFrame = engine.Time.FrameCount;
        }

        if (down)
        {
            Press(hoveredNow, position);
        }
        if (_pressed && (held || up))
        {
            Move(position);
        }
        if (_pressed && (up || !held))
        {
            Release(hoveredNow);
        }
        if (_pointer.ScrollDelta != Vector2.Zero && hoveredNow is not null)
        {
            Send<IScrollHandler>(hoveredNow, h => h.OnScroll(_pointer), bubble: true);
        }
        Keyboard(input);
    }

    private void RefreshHover(EngineRuntime engine, Vector2 position)
    {
        CanvasUpdateSystem.For(engine).UpdateLayout();
        _hovered = RaycastAt(position);
        _pointer.Hovered = _hovered;
        _hoverFrame = engine.Time.FrameCount;
    }

    private EngineRuntime Engine => _engine ?? throw new InvalidOperationException("The interface input has no engine.");

    private void UpdateEnterExit(SceneObject? hovered)
    {
        var target = hovered is null ? null : FindHandler<IPointerEnterHandler>(hovered, out _);
        var targetObject = (target as Component)?.SceneObject;
        if (ReferenceEquals(targetObject, _entered))
        {
            return;
        }
        if (_entered is { IsDestroyed: false } old)
        {
            Send<IPointerExitHandler>(old, h => h.OnPointerExit(_pointer), bubble: false);
        }
        _entered = targetObject;
        if (target is not null)
        {
            Call(target, h => h.OnPointerEnter(_pointer));
        }
    }

    private void Press(SceneObject? hovered, Vector2 position)
    {
        _pressed = true;
        _pointer.PressPosition = position;
        _pointer.IsDragging = false;
        _pointer.UseDragThreshold = true;
        _pointer.EligibleForClick = true;
        _pointer.Used = false;
        _clickTarget = null;
        _upTarget = null;
        _dragTarget = null;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        if (hovered is null)
        {
            if (Selected is not null)
            {
                SetSelected(null);
            }
            return;
        }
        var downHandler = FindHandler<IPointerDownHandler>(hovered, out var downObject);
        _clickTarget = FindHandler<IPointerClickHandler>(hovered, out var clickObject);
        _dragTarget = FindHandler<IDragHandler>(hovered, out var dragObject);
        var selectable = FindHandler<ISelectHandler>(hovered, out var selectObject);
        SetSelected(selectable is null ? null : selectObject);
        _pointer.PointerPress = downObject ?? clickObject;
        _pointer.PointerDrag = dragObject;
        _upTarget = (downObject is not null ? downObject.GetComponents<IPointerUpHandler>().FirstOrDefault() : null)
            ?? (clickObject?.GetComponents<IPointerUpHandler>().FirstOrDefault());
        if (downHandler is not null)
        {
            Call(downHandler, h => h.OnPointerDown(_pointer));
        }
    }

    private void Move(Vector2 position)
    {
        if (_dragTarget is null || !Component.IsAlive(_dragTarget as Component))
        {
            return;
        }
        var justBegan = false;
        if (!_pointer.IsDragging)
        {
            justBegan = true;
            var distance = Vector2.Distance(position, _pointer.PressPosition);
            if (_pointer.UseDragThreshold && distance < PixelDragThreshold)
            {
                return;
            }
            if (!_pointer.UseDragThreshold && distance <= 0f)
            {
                return;
            }
            _pointer.IsDragging = true;
            var dragObject = ((Component)_dragTarget).SceneObject;
            Send<IBeginDragHandler>(dragObject, h => h.OnBeginDrag(_pointer), bubble: false);
            if (!ReferenceEquals(dragObject, _pointer.PointerPress))
            {
                // A drag taken over by something else (a scroll view around a button) ends the press without a click.
                if (_upTarget is Component up && Component.IsAlive(up))
                {
                    Call(_upTarget, h => h.OnPointerUp(_pointer));
                }
                _upTarget = null;
                _pointer.EligibleForClick = false;
            }
        }
        if (_pointer.Delta != Vector2.Zero || justBegan)
        {
            Call(_dragTarget, h => h.OnDrag(_pointer));
        }
    }

    private void Release(SceneObject? hovered)
    {
        _pressed = false;
        if (_upTarget is Component up && Component.IsAlive(up))
        {
            Call(_upTarget, h => h.OnPointerUp(_pointer));
        }
        if (_pointer.EligibleForClick && _clickTarget is Component click && Component.IsAlive(click) && hovered is not null
            && IsSelfOrAncestor(click.SceneObject, hovered))
        {
            _pointer.ClickCount++;
            Call(_clickTarget, h => h.OnPointerClick(_pointer));
        }
        if (_pointer.IsDragging && _dragTarget is Component drag && Component.IsAlive(drag))
        {
            Send<IEndDragHandler>(drag.SceneObject, h => h.OnEndDrag(_pointer), bubble: false);
        }
        _pointer.IsDragging = false;
        _clickTarget = null;
        _upTarget = null;
        _dragTarget = null;
    }

    private void Keyboard(InputState input)
    {
        KeysWentToText = false;
        if (Selected?.GetComponent<InputField>() is not { IsFocused: true } field)
        {
            return;
        }
        KeysWentToText = true;
        foreach (var edit in input.TextEdits)
        {
            if (edit is null)
            {
                field.Backspace();
            }
            else
            {
                field.TypeText(edit);
            }
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape))
        {
            field.DeactivateInputField();
        }
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject of)
    {
        for (var o = of; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, candidate))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first active, enabled handler of T on the object or up its parents.</summary>
    private static T? FindHandler<T>(SceneObject start, out SceneObject? found) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    found = o;
                    return handler;
                }
            }
        }
        found = null;
        return null;
    }

    private static void Call<T>(T handler, Action<T> call) where T : class =>
        EngineRuntime.SafeCall((Component)(object)handler, _ => call(handler));

    private static void Send<T>(SceneObject target, Action<T> call, bool bubble) where T : class
    {
        var handler = bubble ? FindHandler<T>(target, out _) : target.Components.OfType<T>().FirstOrDefault(h => ((Component)(object)h).IsActiveAndEnabled);
        if (handler is not null)
        {
            EngineRuntime.SafeCall((Component)(object)handler, _ => call(handler));
        }
    }
}
