using System.Collections.Concurrent;
using System.Diagnostics;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.App.Display;

/// <summary>
/// Runs the engine on its own thread at the frame rate the game asks for, and hands each frame that
/// differs from the last one sent to <see cref="FramePublished"/>. The game starts when the first page
/// reports its size; a hidden or closed page pauses it (no frames run) and a page that comes back resumes it.
/// Everything that touches the engine runs on the loop's thread; other threads queue it.
/// </summary>
internal sealed class GameLoop : IGameControl, IDisposable
{
    /// <summary>A frame after a stall counts at most this long, so game time does not jump.</summary>
    public const float MaxFrameDelta = 0.25f;

    private readonly EngineRuntime _engine;
    private readonly IFrameSource _frames;
    private readonly Action<EngineRuntime> _setUp;
    private readonly ConcurrentQueue<Action> _controls = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly DisplayListWriter _writer = new();
    private readonly Stopwatch _clock = new();
    private Thread? _thread;
    private byte[] _lastSent = [];
    private volatile bool _stopRequested;
    private bool _sizeKnown;
    private bool _connected;
    private bool _visible = true;
    private bool _focus = true;
    private bool _started;
    private bool _running;
    private double _lastTick;
    private double _nextTick;
    private long _framesRun;
    private long _framesPublished;

    public GameLoop(EngineRuntime engine, IFrameSource frames, Action<EngineRuntime> setUp)
    {
        _engine = engine;
        _frames = frames;
        _setUp = setUp;
    }

    /// <summary>Raised on the loop's thread with a frame's bytes (owned by the receiver).</summary>
    public event Action<byte[]>? FramePublished;

    /// <summary>Raised on the loop's thread when the in-app browser overlay reports back.</summary>
    public event Action<string, string?>? InAppBrowserReported;

    public EngineRuntime Engine => _engine;

    public InputState Input => _engine.Input;

    public long FramesRun => Interlocked.Read(ref _framesRun);

    public long FramesPublished => Interlocked.Read(ref _framesPublished);

    /// <summary>True while frames run (a visible page is connected).</summary>
    public bool IsRunning => Volatile.Read(ref _running);

    public void Start()
    {
        if (_thread is not null)
        {
            return;
        }
        _thread = new Thread(Run) { Name = "Engine", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Queues work for the engine's thread; it runs even while the game is paused.</summary>
    public void Post(Action<EngineRuntime> action)
    {
        _controls.Enqueue(() => action(_engine));
        _wake.Set();
    }

    public void PlayerArrived() => Control(() =>
    {
        _connected = true;
        UpdateRunning();
    });

    public void PlayerLeft() => Control(() =>
    {
        _connected = false;
        UpdateRunning();
    });

    public void Resize(int width, int height, float pixelRatio) => Control(() =>
    {
        _engine.Screen.SetSize(width, height);
        _engine.Screen.Dpi = 96f * pixelRatio;
        _sizeKnown = true;
        UpdateRunning();
    });

    public void SetVisible(bool visible) => Control(() =>
    {
        _visible = visible;
        UpdateRunning();
    });

    public void SetFocus(bool focus) => Control(() => TellFocus(focus));

    public void FeedText(string text) => UiInputSystem.For(_engine).FeedText(text);

    public void InAppBrowserEvent(string kind, string? detail) => Control(() =>
    {
        if (InAppBrowserReported is null)
        {
            _engine.Logger.Write(LogLevel.Info, $"GameLoop::InAppBrowserEvent {kind} {WarningLimit.Quote(detail)}");
        }
        InAppBrowserReported?.Invoke(kind, detail);
    });

    /// <summary>Quits the game (OnAppQuitting, preferences saved) and ends the thread.</summary>
    public void Stop(TimeSpan? wait = null)
    {
        _stopRequested = true;
        _wake.Set();
        if (_thread is { } thread && thread != Thread.CurrentThread && !thread.Join(wait ?? TimeSpan.FromSeconds(10)))
        {
            _engine.Logger.Write(LogLevel.Error, "GameLoop::Stop the engine's thread did not end in time");
        }
    }

    private void Control(Action action)
    {
        _controls.Enqueue(action);
        _wake.Set();
    }

    private void Run()
    {
        _engine.SetCurrent();
        _clock.Start();
        Guard(() => _setUp(_engine), "set-up");
        while (!_stopRequested)
        {
            RunControls();
            if (!_running)
            {
                _wake.WaitOne(250);
                continue;
            }
            var now = _clock.Elapsed.TotalSeconds;
            if (now < _nextTick)
            {
                Wait(_nextTick - now);
                continue;
            }
            var delta = (float)Math.Clamp(now - _lastTick, 0.0, MaxFrameDelta);
            _lastTick = now;
            RunFrame(delta);
            var period = 1.0 / HeldFrameRate(_engine.Time.TargetFrameRate);
            // Late frames are not caught up in a burst: the schedule restarts from now.
            _nextTick = Math.Max(_nextTick + period, now);
        }
        if (_started)
        {
            Guard(_engine.RaiseAppQuitting, "quit");
        }
        Volatile.Write(ref _running, false);
    }

    // One engine frame and its picture, with no delegate made per frame.
    private void RunFrame(float delta)
    {
        try
        {
            _engine.Tick(delta);
        }
        catch (Exception e)
        {
            Report("frame", e);
        }
        Interlocked.Increment(ref _framesRun);
        try
        {
            PublishIfChanged();
        }
        catch (Exception e)
        {
            Report("drawing", e);
        }
    }

    /// <summary>The frame rate the loop holds for a requested rate: none or less than 1 means 60.</summary>
    public static int HeldFrameRate(int requested) => requested < 1 ? 60 : Math.Min(requested, 240);

    // Sleeps the whole wait (a millisecond at least): spinning out the last stretch kept a core busy while
    // the screen stood still, and a frame a fraction of a millisecond late does not show.
    private void Wait(double seconds) => _wake.WaitOne(TimeSpan.FromMilliseconds(Math.Max(1.0, Math.Ceiling(seconds * 1000.0))));

    private void RunControls()
    {
        while (_controls.TryDequeue(out var action))
        {
            Guard(action, "control");
        }
    }

    private void UpdateRunning()
    {
        var shouldRun = _connected && _visible && _sizeKnown;
        if (!_started)
        {
            if (shouldRun)
            {
                _started = true;
                Resume();
            }
            return;
        }
        if (shouldRun == _running)
        {
            return;
        }
        if (shouldRun)
        {
            _engine.RaiseAppPaused(false);
            Resume();
        }
        else
        {
            if (!_connected)
            {
                TellFocus(false);
            }
            Volatile.Write(ref _running, false);
            _engine.RaiseAppPaused(true);
        }
    }

    private void Resume()
    {
        // Time in the background does not count as a frame.
        _lastTick = _clock.Elapsed.TotalSeconds - (1.0 / HeldFrameRate(_engine.Time.TargetFrameRate));
        _nextTick = 0;
        Volatile.Write(ref _running, true);
    }

    private void TellFocus(bool focus)
    {
        if (focus == _focus || !_started)
        {
            _focus = focus;
            return;
        }
        _focus = focus;
        _engine.RaiseAppFocusChanged(focus);
    }

    /// <summary>Builds, encodes and publishes the frame unless the engine knows it unchanged, or it encodes as the last one sent.</summary>
    internal void PublishIfChanged()
    {
        if (!_frames.MayHaveChanged(_engine))
        {
            return;
        }
        _writer.Begin(_engine.Time.FrameCount, _engine.Screen.Width, _engine.Screen.Height, Color.Black);
        _frames.Write(_engine, _writer);
        var bytes = _writer.End();
        // The frame number (bytes 4 to 7) alone does not make a frame new.
        if (bytes.Length == _lastSent.Length && bytes[..4].SequenceEqual(_lastSent.AsSpan(0, 4)) && bytes[8..].SequenceEqual(_lastSent.AsSpan(8)))
        {
            return;
        }
        _lastSent = bytes.ToArray();
        Interlocked.Increment(ref _framesPublished);
        FramePublished?.Invoke(_lastSent);
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(what, e);
        }
    }

    private void Report(string what, Exception e) =>
        _engine.Logger.Write(LogLevel.Error, $"GameLoop::Run the {what} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Dispose()
    {
        Stop();
        _wake.Dispose();
    }
}
