/*
 * Collects what a component sees of input, screen size and app events on the engine's thread, so
 * that a test on another thread can look at it later. OnEveryFrame and the app callbacks write the
 * fields, and the properties read them, both under one lock. Lists and scroll only grow, so a test
 * sees the whole run and not just the latest frame; the screen size is overwritten each frame.
 */
using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.App.Tests.Display;

/// <summary>Records, on the engine's thread, what the engine saw of input, screen and app events, for the test's thread.</summary>
public sealed class InputProbe : Component
{
    /// <summary>
    /// Guards the fields below; a new one needs the same lock for its writes and its reads.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly List<KeyCode> _keysDown = [];
    private readonly List<Vector2> _clicks = [];
    private readonly List<(int Finger, Vector2 Position, TouchPhase Phase)> _touches = [];
    private readonly List<string> _appEvents = [];
    private (int Width, int Height) _screen;
    private float _scroll;

    /// <summary>
    /// Copied inside the lock, so a caller can enumerate the result while later frames go on adding
    /// keys.
    /// </summary>
    public IReadOnlyList<KeyCode> KeysDown => Read(() => _keysDown.ToArray());

    public IReadOnlyList<Vector2> Clicks => Read(() => _clicks.ToArray());

    public IReadOnlyList<(int Finger, Vector2 Position, TouchPhase Phase)> Touches => Read(() => _touches.ToArray());

    public IReadOnlyList<string> AppEvents => Read(() => _appEvents.ToArray());

    public (int Width, int Height) ScreenSize => Read(() => _screen);

    public float Scroll => Read(() => _scroll);

    public override void OnEveryFrame()
    {
        var input = Engine!.Input;
        lock (_lock)
        {
            _screen = (Engine.Screen.Width, Engine.Screen.Height);
            // Summed because the delta covers one frame: deltas of 1 and then 2 leave 3.
            _scroll += input.MouseScrollDelta.Y;
            foreach (var key in Enum.GetValues<KeyCode>())
            {
                // Codes from Mouse0 upwards are skipped; the left button is recorded as a click
                // instead.
                if (key != KeyCode.None && key < KeyCode.Mouse0 && input.GetKeyDown(key))
                {
                    _keysDown.Add(key);
                }
            }
            if (input.GetMouseButtonDown(0))
            {
                _clicks.Add(input.MousePosition);
            }
            foreach (var touch in input.Touches)
            {
                // Moving and stationary phases are left out, so a finger's press and lift give two
                // entries however many frames lie between them.
                if (touch.Phase is TouchPhase.Began or TouchPhase.Ended)
                {
                    _touches.Add((touch.FingerId, touch.Position, touch.Phase));
                }
            }
        }
    }

    public override void OnAppPaused(bool paused) => Note(paused ? "paused" : "resumed");

    public override void OnAppFocusChanged(bool focus) => Note(focus ? "focus" : "blur");

    public override void OnAppQuitting() => Note("quitting");

    private void Note(string what)
    {
        lock (_lock)
        {
            _appEvents.Add(what);
        }
    }

    private T Read<T>(Func<T> read)
    {
        lock (_lock)
        {
            return read();
        }
    }
}
