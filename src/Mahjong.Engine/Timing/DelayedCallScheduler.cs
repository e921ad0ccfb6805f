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
    private long _sequence;

    internal DelayedCallScheduler(TimeState time)
    {
        _time = time;
    }

    public int PendingCount => _calls.Count;

    internal void Schedule(Component owner, string methodName, float delay, float repeat)
    {
        var method = MessageDispatcher.FindMethod(owner.GetType(), methodName);
        if (method is null || method.GetParameters().Length != 0)
        {
            Log.Error($"DelayedCallScheduler::Schedule {owner.GetType().Name} has no operation {methodName}()", owner);
            return;
        }
        _calls.Add(new DelayedCall(owner, methodName, method, _time.GameTime + Math.Max(0f, delay), repeat, ++_sequence));
    }

    internal void Cancel(Component owner, string? methodName) =>
        _calls.RemoveAll(c => ReferenceEquals(c.Owner, owner) && (methodName is null || c.Name == methodName));

    internal bool IsPending(Component owner, string? methodName) =>
        _calls.Exists(c => ReferenceEquals(c.Owner, owner) && (methodName is null || c.Name == methodName) && !c.Owner.IsDestroyed);

    internal void RunDue()
    {
        _calls.RemoveAll(static c => c.Owner.IsDestroyed);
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
        foreach (var call in _due)
        {
            // A call cancelled by an earlier one in this batch, or whose owner went away, does not run.
            if (!_calls.Contains(call) || call.Owner.IsDestroyed)
            {
                continue;
            }
            if (call.Repeat > 0f)
            {
                call.DueAt += call.Repeat;
            }
            else
            {
                _calls.Remove(call);
            }
            try
            {
                call.Method.Invoke(call.Owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, call.Owner);
            }
            catch (Exception e)
            {
                Log.Exception(e, call.Owner);
            }
        }
        _due.Clear();
    }

    internal void Clear() => _calls.Clear();

    private sealed class DelayedCall(Component owner, string name, MethodInfo method, float dueAt, float repeat, long sequence)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public MethodInfo Method { get; } = method;

        public float DueAt { get; set; } = dueAt;

        public float Repeat { get; } = repeat;

        public long Sequence { get; } = sequence;
    }
}
