using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// Input as the host feeds it (from any thread) and as code reads it, frame by frame. Events fed between
/// two frames take effect at the start of the next; "down" and "up" hold for exactly that frame.
/// Positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private const float TapTime = 0.3f;
    private const float TapDistance = 24f;

    private readonly Lock _lock = new();
    private readonly List<string?> _textEdits = [];
    private readonly List<InputEvent> _pending = [];
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _down = [];
    private readonly HashSet<KeyCode> _up = [];
    private readonly HashSet<string> _buttonsHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttonsDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttonsUp = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _fedAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KeyCode[]> _buttonKeys = new(StringComparer.Ordinal)
    {
        ["BButton"] = [KeyCode.JoystickButton1],
        ["Submit"] = [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0],
        ["Cancel"] = [KeyCode.Escape, KeyCode.JoystickButton1],
    };
    private readonly Dictionary<int, TouchTrack> _fingers = [];
    private readonly List<Touch> _touches = [];
    private float _now;
    private Vector2 _lastTapPosition;
    private float _lastTapTime = -10f;
    private int _lastTapCount;

    /// <summary>The mouse (or last pointer) position.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement of this frame (positive away from the player).</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>True when any key, button or touch is held or went down this frame.</summary>
    public bool AnyKey => _held.Count > 0 || _down.Count > 0 || _touches.Count > 0;

    public bool AnyKeyDown => _down.Count > 0;

    public bool GetKey(KeyCode key) => _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => _down.Contains(key);

    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public bool GetMouseButton(int button) => _held.Contains(KeyCode.Mouse0 + button);

    public bool GetMouseButtonDown(int button) => _down.Contains(KeyCode.Mouse0 + button);

    public bool GetMouseButtonUp(int button) => _up.Contains(KeyCode.Mouse0 + button);

    /// <summary>A named button: fed by name, or held through one of its keys.</summary>
    public bool GetButton(string name) => _buttonsHeld.Contains(name) || KeysOf(name).Any(_held.Contains);

    public bool GetButtonDown(string name) => _buttonsDown.Contains(name) || KeysOf(name).Any(_down.Contains);

    public bool GetButtonUp(string name) => _buttonsUp.Contains(name) || KeysOf(name).Any(_up.Contains);

    /// <summary>
    /// "Horizontal" and "Vertical" from the arrow keys (and A/D, W/S), or the value a stick fed; -1 to 1.
    /// Other names give what the host fed, or 0.
    /// </summary>
    public float GetAxis(string name)
    {
        // By TryGetValue: the base library's GetValueOrDefault over a float is compiled at run time on first use.
        var fed = _fedAxes.TryGetValue(name, out var value) ? value : 0f;
        var keys = name switch
        {
            "Horizontal" => Direction(KeyCode.LeftArrow, KeyCode.RightArrow) + Direction(KeyCode.A, KeyCode.D),
            "Vertical" => Direction(KeyCode.DownArrow, KeyCode.UpArrow) + Direction(KeyCode.S, KeyCode.W),
            _ => 0f,
        };
        return Math.Clamp(MathF.Abs(keys) > MathF.Abs(fed) ? keys : fed, -1f, 1f);
    }

    public float GetAxisRaw(string name) => MathF.Sign(GetAxis(name));

    /// <summary>Maps a named button to keys (replacing its mapping).</summary>
    public void MapButton(string name, params KeyCode[] keys) => _buttonKeys[name] = keys;

    // ---- fed by the host ------------------------------------------------------------------------------

    public void FeedKeyDown(KeyCode key) => Enqueue(new InputEvent(InputEventKind.KeyDown, key, 0, default, null, 0f));

    public void FeedKeyUp(KeyCode key) => Enqueue(new InputEvent(InputEventKind.KeyUp, key, 0, default, null, 0f));

    public void FeedButtonDown(string name) => Enqueue(new InputEvent(InputEventKind.ButtonDown, KeyCode.None, 0, default, name, 0f));

    public void FeedButtonUp(string name) => Enqueue(new InputEvent(InputEventKind.ButtonUp, KeyCode.None, 0, default, name, 0f));

    public void FeedAxis(string name, float value) => Enqueue(new InputEvent(InputEventKind.Axis, KeyCode.None, 0, default, name, value));

    public void FeedMouseMove(Vector2 position) => Enqueue(new InputEvent(InputEventKind.MouseMove, KeyCode.None, 0, position, null, 0f));

    public void FeedMouseDown(int button, Vector2 position) =>
        Enqueue(new InputEvent(InputEventKind.MouseDown, KeyCode.Mouse0 + button, 0, position, null, 0f));

    public void FeedMouseUp(int button, Vector2 position) =>
        Enqueue(new InputEvent(InputEventKind.MouseUp, KeyCode.Mouse0 + button, 0, position, null, 0f));

    /// <summary>Text typed, pasted or composed; it keeps its place among the keys fed around it.</summary>
    public void FeedText(string text)
    {
        if (text.Length > 0)
        {
            Enqueue(new InputEvent(InputEventKind.Text, KeyCode.None, 0, default, text, 0f));
        }
    }

    /// <summary>
    /// This frame's editing in the order it was fed: typed text, and null for each Backspace press, so a
    /// field deletes what was typed before the key and keeps what came after it.
    /// </summary>
    public IReadOnlyList<string?> TextEdits => _textEdits;

    public void FeedScroll(Vector2 delta) => Enqueue(new InputEvent(InputEventKind.Scroll, KeyCode.None, 0, delta, null, 0f));

    public void FeedTouchDown(int fingerId, Vector2 position) =>
        Enqueue(new InputEvent(InputEventKind.TouchDown, KeyCode.None, fingerId, position, null, 0f));

    public void FeedTouchMove(int fingerId, Vector2 position) =>
        Enqueue(new InputEvent(InputEventKind.TouchMove, KeyCode.None, fingerId, position, null, 0f));

    public void FeedTouchUp(int fingerId, Vector2 position, bool canceled = false) =>
        Enqueue(new InputEvent(canceled ? InputEventKind.TouchCancel : InputEventKind.TouchUp, KeyCode.None, fingerId, position, null, 0f));

    /// <summary>Lets go of everything held (the app lost focus).</summary>
    public void FeedReleaseAll() => Enqueue(new InputEvent(InputEventKind.ReleaseAll, KeyCode.None, 0, default, null, 0f));

    /// <summary>
    /// Events held between two frames at most. A host that feeds while no frame runs (a hidden page) cannot
    /// grow the queue without limit: moves and wheel turns in a row collapse into one, and past the limit
    /// only a release of everything is still taken.
    /// </summary>
    public const int MaxPendingEvents = 1024;

    /// <summary>Events fed and not yet applied by a frame.</summary>
    public int PendingCount
    {
        get
        {
            lock (_lock)
            {
                return _pending.Count;
            }
        }
    }

    private void Enqueue(InputEvent e)
    {
        lock (_lock)
        {
            if (IsMove(e.Kind))
            {
                // Since the last press or release, only the newest place of each pointer and the sum of the wheel count.
                for (var i = _pending.Count - 1; i >= 0 && IsMove(_pending[i].Kind); i--)
                {
                    var earlier = _pending[i];
                    if (earlier.Kind == e.Kind && earlier.Finger == e.Finger)
                    {
                        _pending[i] = e.Kind == InputEventKind.Scroll ? e with { Position = earlier.Position + e.Position } : e;
                        return;
                    }
                }
            }
            if (_pending.Count < MaxPendingEvents || e.Kind == InputEventKind.ReleaseAll)
            {
                _pending.Add(e);
            }
        }
    }

    private static bool IsMove(InputEventKind kind) => kind is InputEventKind.MouseMove or InputEventKind.TouchMove or InputEventKind.Scroll;

    /// <summary>Applies the events fed since the last frame. Called by the engine at the start of a frame.</summary>
    internal void BeginFrame(float realTime)
    {
        _now = realTime;
        _down.Clear();
        _up.Clear();
        _buttonsDown.Clear();
        _buttonsUp.Clear();
        MouseScrollDelta = Vector2.Zero;
        _textEdits.Clear();
        AdvanceTouches();
        InputEvent[] events;
        lock (_lock)
        {
            if (_pending.Count == 0)
            {
                RebuildTouches();
                return;
            }
            events = [.. _pending];
            _pending.Clear();
        }
        for (var i = 0; i < events.Length; i++)
        {
            if (WaitsForNextFrame(events[i]))
            {
                // A frame shows one press of a key, button or finger, and where it began: a second press or a move
                // that came before the frame would overwrite the first, so it and what followed wait for the next.
                lock (_lock)
                {
                    _pending.InsertRange(0, events[i..]);
                }
                break;
            }
            Apply(events[i]);
        }
        RebuildTouches();
    }

    private bool WaitsForNextFrame(InputEvent e) => e.Kind switch
    {
        // Backspace is also a text edit, which keeps its order among the frame's others.
        InputEventKind.KeyDown when e.Key == KeyCode.Backspace => false,
        InputEventKind.KeyDown or InputEventKind.MouseDown => _up.Contains(e.Key),
        InputEventKind.ButtonDown => _buttonsUp.Contains(e.Name!),
        InputEventKind.TouchDown => _fingers.TryGetValue(e.Finger, out var track)
            && (track.PendingEnd is not null || track.Phase is TouchPhase.Ended or TouchPhase.Canceled),
        // A swipe that came whole before one frame is still a drag.
        InputEventKind.TouchMove => _fingers.TryGetValue(e.Finger, out var began) && began.Phase == TouchPhase.Began,
        InputEventKind.MouseMove => _down.Contains(KeyCode.Mouse0) || _down.Contains(KeyCode.Mouse1) || _down.Contains(KeyCode.Mouse2),
        _ => false,
    };

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Text:
                _textEdits.Add(e.Name);
                break;
            case InputEventKind.KeyDown when e.Key == KeyCode.Backspace && !_held.Contains(e.Key):
                _textEdits.Add(null);
                _held.Add(e.Key);
                _down.Add(e.Key);
                break;
            case InputEventKind.KeyDown:
            case InputEventKind.MouseDown:
                if (e.Kind == InputEventKind.MouseDown)
                {
                    MousePosition = e.Position;
                }
                if (_held.Add(e.Key))
                {
                    _down.Add(e.Key);
                }
                break;
            case InputEventKind.KeyUp:
            case InputEventKind.MouseUp:
                if (e.Kind == InputEventKind.MouseUp)
                {
                    MousePosition = e.Position;
                }
                if (_held.Remove(e.Key))
                {
                    _up.Add(e.Key);
                }
                break;
            case InputEventKind.ButtonDown:
                if (_buttonsHeld.Add(e.Name!))
                {
                    _buttonsDown.Add(e.Name!);
                }
                break;
            case InputEventKind.ButtonUp:
                if (_buttonsHeld.Remove(e.Name!))
                {
                    _buttonsUp.Add(e.Name!);
                }
                break;
            case InputEventKind.Axis:
                _fedAxes[e.Name!] = e.Value;
                break;
            case InputEventKind.MouseMove:
                MousePosition = e.Position;
                break;
            case InputEventKind.Scroll:
                MouseScrollDelta += e.Position;
                break;
            case InputEventKind.TouchDown:
                _fingers[e.Finger] = new TouchTrack { Position = e.Position, Phase = TouchPhase.Began, TapCount = CountTap(e.Position) };
                MousePosition = e.Position;
                break;
            case InputEventKind.TouchMove when _fingers.TryGetValue(e.Finger, out var moving):
                moving.Delta += e.Position - moving.Position;
                moving.Position = e.Position;
                if (moving.Phase != TouchPhase.Began)
                {
                    moving.Phase = TouchPhase.Moved;
                }
                MousePosition = e.Position;
                break;
            case InputEventKind.TouchUp or InputEventKind.TouchCancel when _fingers.TryGetValue(e.Finger, out var ending):
                ending.Delta += e.Position - ending.Position;
                ending.Position = e.Position;
                var endPhase = e.Kind == InputEventKind.TouchUp ? TouchPhase.Ended : TouchPhase.Canceled;
                if (ending.Phase == TouchPhase.Began)
                {
                    // Down and up between two frames: the finger shows as began now and as ended next frame.
                    ending.PendingEnd = endPhase;
                }
                else
                {
                    ending.Phase = endPhase;
                }
                MousePosition = e.Position;
                break;
            case InputEventKind.ReleaseAll:
                foreach (var k in _held)
                {
                    _up.Add(k);
                }
                _held.Clear();
                foreach (var b in _buttonsHeld)
                {
                    _buttonsUp.Add(b);
                }
                _buttonsHeld.Clear();
                _fedAxes.Clear();
                foreach (var f in _fingers.Values)
                {
                    f.Phase = TouchPhase.Canceled;
                }
                break;
        }
    }

    private int CountTap(Vector2 position)
    {
        var count = _now - _lastTapTime <= TapTime && Vector2.Distance(position, _lastTapPosition) <= TapDistance ? _lastTapCount + 1 : 1;
        _lastTapTime = _now;
        _lastTapPosition = position;
        _lastTapCount = count;
        return count;
    }

    private void AdvanceTouches()
    {
        if (_fingers.Count == 0)
        {
            return;
        }
        foreach (var id in _fingers.Where(f => f.Value.Phase is TouchPhase.Ended or TouchPhase.Canceled).Select(f => f.Key).ToList())
        {
            _fingers.Remove(id);
        }
        foreach (var f in _fingers.Values)
        {
            f.Phase = f.PendingEnd ?? TouchPhase.Stationary;
            f.PendingEnd = null;
            f.Delta = Vector2.Zero;
        }
    }

    private void RebuildTouches()
    {
        _touches.Clear();
        if (_fingers.Count == 0)
        {
            return;
        }
        foreach (var (id, f) in _fingers.OrderBy(p => p.Key))
        {
            _touches.Add(new Touch(id, f.Position, f.Delta, f.Phase, f.TapCount));
        }
    }

    private float Direction(KeyCode negative, KeyCode positive) => (_held.Contains(positive) ? 1f : 0f) - (_held.Contains(negative) ? 1f : 0f);

    private KeyCode[] KeysOf(string name) => _buttonKeys.GetValueOrDefault(name) ?? [];

    private enum InputEventKind
    {
        KeyDown,
        KeyUp,
        ButtonDown,
        ButtonUp,
        Axis,
        MouseMove,
        MouseDown,
        MouseUp,
        Scroll,
        TouchDown,
        TouchMove,
        TouchUp,
        TouchCancel,
        ReleaseAll,
        Text,
    }

    private readonly record struct InputEvent(InputEventKind Kind, KeyCode Key, int Finger, Vector2 Position, string? Name, float Value);

    private sealed class TouchTrack
    {
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        public TouchPhase? PendingEnd;
        public int TapCount;
    }
}
