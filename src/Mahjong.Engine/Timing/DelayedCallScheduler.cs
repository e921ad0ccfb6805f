using System.Collections.Concurrent;
using System.Reflection;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Messaging;

namespace Mahjong.Engine.Timing;

/// <summary>
/// Calls of a component's own operations by name after a delay in game time. They stand still while the
/// time scale is 0 and end with their component.
/// </summary>
public sealed class DelayedCallScheduler
{
    private readonly TimeState _time;
    private readonly List<DelayedCall> _calls = [];
    private readonly List<DelayedCall> _due = [];
    private readonly Stack<DelayedCall> _spare = new();
    private readonly List<DelayedCall> _releasedWhileRunning = [];
    private bool _running;
    private long _sequence;

    internal DelayedCallScheduler(TimeState time)
    {
        _time = time;
    }

    public int PendingCount => _calls.Count;

    // Operations by type, then name, looked up once: timers reschedule themselves every second or so. A tuple key
    // would have the dictionary's code compiled at run time on the first board.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, MethodInfo?>> Operations = new();

    internal void Schedule(Component owner, string methodName, float delay, float repeat)
    {
        var method = Operations.GetOrAdd(owner.GetType(), static _ => new ConcurrentDictionary<string, MethodInfo?>(StringComparer.Ordinal))
            .GetOrAdd(methodName, static (name, type) =>
                MessageDispatcher.FindMethod(type, name) is { } found && found.GetParameters().Length == 0 ? found : null, owner.GetType());
        if (method is null)
        {
            Log.Error($"DelayedCallScheduler::Schedule {owner.GetType().Name} has no operation {methodName}()", owner);
            return;
        }
        var call = _spare.Count > 0 ? _spare.Pop() : new DelayedCall();
        call.Set(owner, methodName, method, _time.GameTime + Math.Max(0f, delay), repeat, ++_sequence);
        _calls.Add(call);
    }

    internal void Cancel(Component owner, string? methodName)
    {
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            if (Matches(_calls[i], owner, methodName))
            {
                Release(_calls[i]);
                _calls.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Component owner, string? methodName)
    {
        foreach (var c in _calls)
        {
            if (Matches(c, owner, methodName) && !c.Owner.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Matches(DelayedCall call, Component owner, string? methodName) =>
        ReferenceEquals(call.Owner, owner) && (methodName is null || call.Name == methodName);

    internal void RunDue()
    {
        ForgetDestroyedOwners();
        if (_calls.Count == 0)
        {
            return;
        }
        var now = _time.GameTime;
        _due.Clear();
        foreach (var c in _calls)
        {
            if (c.DueAt <= now)
            {
                _due.Add(c);
            }
        }
        if (_due.Count == 0)
        {
            return;
        }
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        _running = true;
        try
        {
            RunBatch();
        }
        finally
        {
            _running = false;
            _due.Clear();
            foreach (var released in _releasedWhileRunning)
            {
                _spare.Push(released);
            }
            _releasedWhileRunning.Clear();
        }
    }

    private void RunBatch()
    {
        foreach (var call in _due)
        {
            // A call cancelled by an earlier one in this batch, or whose owner went away, does not run.
            if (!_calls.Contains(call) || call.Owner is null || call.Owner.IsDestroyed)
            {
                continue;
            }
            var owner = call.Owner;
            var method = call.Method;
            if (call.Repeat > 0f)
            {
                call.DueAt += call.Repeat;
            }
            else
            {
                _calls.Remove(call);
                Release(call);
            }
            try
            {
                method.Invoke(owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, owner);
            }
            catch (Exception e)
            {
                Log.Exception(e, owner);
            }
        }
    }

    /// <summary>Drops the calls of destroyed components.</summary>
    internal void ForgetDestroyedOwners()
    {
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Owner.IsDestroyed)
            {
                Release(_calls[i]);
                _calls.RemoveAt(i);
            }
        }
    }

    internal void Clear()
    {
        foreach (var call in _calls)
        {
            Release(call);
        }
        _calls.Clear();
    }

    // A released call is kept for the next schedule without its owner, so it holds on to nothing. While due calls
    // run, released ones wait for the end of the batch: the batch may still hold them, and must not meet them
    // again as calls scheduled since.
    private void Release(DelayedCall call)
    {
        call.Set(null!, "", null!, 0f, 0f, 0);
        if (_running)
        {
            _releasedWhileRunning.Add(call);
        }
        else
        {
            _spare.Push(call);
        }
    }

    private sealed class DelayedCall
    {
        public Component Owner { get; private set; } = null!;

        public string Name { get; private set; } = "";

        public MethodInfo Method { get; private set; } = null!;

        public float DueAt { get; set; }

        public float Repeat { get; private set; }

        public long Sequence { get; private set; }

        public void Set(Component owner, string name, MethodInfo method, float dueAt, float repeat, long sequence)
        {
            Owner = owner;
            Name = name;
            Method = method;
            DueAt = dueAt;
            Repeat = repeat;
            Sequence = sequence;
        }
    }
}
