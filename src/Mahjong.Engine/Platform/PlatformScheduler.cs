/*
 * Holds callbacks in an unsorted list until RunDue, called once a frame, picks out and runs those
 * whose time has come. Schedule measures delays from the clock reading RunDue took last, not from
 * the moment of the call.
 */
namespace Mahjong.Engine.Platform;

/// <summary>
/// Callbacks of the simulated services, due after real seconds and always run on the engine thread in
/// the frame's input phase, in the order they fell due.
/// </summary>
internal sealed class PlatformScheduler
{
    private readonly Lock _lock = new();
    private readonly List<(float Due, long Order, Action Action)> _pending = [];
    /// <summary>
    /// Breaks ties between equal due times, so callbacks scheduled together with the same delay run
    /// in the order they were added.
    /// </summary>
    private long _order;
    private float _now;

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

    public void Schedule(float delaySeconds, Action action)
    {
        lock (_lock)
        {
            _pending.Add((_now + Math.Max(0f, delaySeconds), ++_order, action));
        }
    }

    public void RunDue(EngineRuntime engine)
    {
        _now = engine.Time.RealtimeSinceStartup;
        // Searches afresh after each callback, so one scheduled with zero delay by a callback
        // still runs in this pass.
        while (true)
        {
            Action? next = null;
            lock (_lock)
            {
                var best = -1;
                for (var i = 0; i < _pending.Count; i++)
                {
                    if (_pending[i].Due <= _now && (best < 0 || _pending[i].Due < _pending[best].Due
                        || (_pending[i].Due == _pending[best].Due && _pending[i].Order < _pending[best].Order)))
                    {
                        best = i;
                    }
                }
                if (best >= 0)
                {
                    next = _pending[best].Action;
                    _pending.RemoveAt(best);
                }
            }
            if (next is null)
            {
                return;
            }
            // Runs outside the lock, so other threads can schedule meanwhile; an exception is
            // logged and the remaining callbacks still run.
            try
            {
                next();
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e);
            }
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _pending.Clear();
        }
    }
}
