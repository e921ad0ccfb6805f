using System.Collections;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;

namespace Mahjong.Engine.Routines;

/// <summary>
/// A frame-spread routine: an iterator advanced by the engine. Yield null for the next frame, a wait object,
/// a nested iterator or routine, a pending operation or a task.
/// </summary>
public sealed class Routine : IPendingOperation
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly TimeState _time;
    private object? _wait;
    private float _resumeAt;

    internal Routine(Component owner, IEnumerator body, string? name, TimeState time)
    {
        Owner = owner;
        Name = name;
        _time = time;
        _stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The name it was started under, if any (one running routine per name and component).</summary>
    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    public bool IsDone => !IsRunning;

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Whether the current wait is over; checked once a frame.</summary>
    internal bool IsReady() => _wait switch
    {
        null => true,
        WaitForSeconds or WaitForSecondsRealtime => CurrentClock() >= _resumeAt,
        WaitUntil until => until.Condition(),
        WaitWhile w => !w.Condition(),
        IPendingOperation op => op.IsDone,
        Task task => task.IsCompleted,
        WaitForEndOfFrame => false,
        _ => true,
    };

    private float CurrentClock() => _wait is WaitForSecondsRealtime ? _time.RealtimeSinceStartup : _time.GameTime;

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    internal void Advance()
    {
        _wait = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                Stop();
                return;
            }
            if (!IsRunning)
            {
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    _wait = w;
                    _resumeAt = _time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    _wait = w;
                    _resumeAt = _time.RealtimeSinceStartup + w.Seconds;
                    return;
                default:
                    _wait = top.Current;
                    return;
            }
        }
        if (_stack.Count == 0)
        {
            IsRunning = false;
        }
    }

    internal void ResumeAtEndOfFrame()
    {
        if (_wait is WaitForEndOfFrame)
        {
            Advance();
        }
    }
}
