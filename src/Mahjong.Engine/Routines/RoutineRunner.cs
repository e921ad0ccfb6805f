/*
 * Keeps routines in one list in start order and drives them by polling. Start runs a routine at
 * once up to its first wait; after that Step asks each one whether its wait is over and advances
 * it if so. Routines waiting for the end of the frame are never ready in Step, and StepEndOfFrame
 * resumes them instead. Stopping only marks a routine, and the sweeps in Step and
 * ForgetDestroyedOwners, or Clear, take it off the list.
 */
using System.Collections;
using System.Reflection;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Messaging;
using Mahjong.Engine.Timing;

namespace Mahjong.Engine.Routines;

/// <summary>Runs every routine of an engine, in start order, while their objects are active.</summary>
public sealed class RoutineRunner
{
    private readonly TimeState _time;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(TimeState time)
    {
        _time = time;
    }

    public int RunningCount => _routines.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name, _time);
        // A refused start returns an already stopped routine, so a caller waiting on it sees it
        // done. An earlier routine of the same name keeps running.
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"RoutineRunner::Start routine {name ?? body.GetType().Name} not started: {owner.Name} is inactive", owner);
            routine.Stop();
            return routine;
        }
        if (name is not null)
        {
            // Must come before the add, or the new routine would be stopped along with its
            // namesake.
            Stop(owner, name);
        }
        // Listed before its first run, so the body can already be found, or stopped, by name.
        _routines.Add(routine);
        routine.Advance();
        return routine;
    }

    internal Routine StartByName(Component owner, string methodName, object? argument)
    {
        var method = MessageDispatcher.FindMethod(owner.GetType(), methodName);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Error($"RoutineRunner::StartByName {owner.GetType().Name} has no routine {methodName}", owner);
            var none = new Routine(owner, Enumerable.Empty<object>().GetEnumerator(), methodName, _time);
            none.Stop();
            return none;
        }
        IEnumerator body;
        try
        {
            // By reflection: a compiled call would be compiled on the routine's first start, on that frame.
            body = (IEnumerator)MessageDispatcher.Call(owner, method, argument)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, owner);
            // The empty body ends on its first advance, but Start still stops a running namesake.
            body = Enumerable.Empty<object>().GetEnumerator();
        }
        catch (Exception e)
        {
            Log.Exception(e, owner);
            body = Enumerable.Empty<object>().GetEnumerator();
        }
        return Start(owner, body, methodName);
    }

    internal void Stop(Component owner, string name)
    {
        // Entries stay listed because a routine body may call this while Step is walking the list
        // by index.
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner) && r.Name == name)
            {
                r.Stop();
            }
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Stops and drops the routines of destroyed components at once, not at their next step.</summary>
    internal void ForgetDestroyedOwners()
    {
        foreach (var r in _routines)
        {
            if (r.Owner.IsDestroyed)
            {
                r.Stop();
            }
        }
        // Shrinks the list, so this must not run inside Step or StepEndOfFrame, which index up to
        // a count taken beforehand.
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal bool IsRunning(Component owner, string name) =>
        _routines.Exists(r => r.IsRunning && ReferenceEquals(r.Owner, owner) && r.Name == name);

    /// <summary>Advances every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void Step()
    {
        // With three routines listed, a fourth started during the loop gets index 3 and is first
        // visited next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
            {
                continue;
            }
            if (r.Owner.IsDestroyed)
            {
                r.Stop();
                continue;
            }
            // Inactivity pauses a routine but not its clock: a wait due at 12 is over at once if
            // the object returns at 15.
            if (!r.Owner.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            bool ready;
            try
            {
                // WaitUntil and WaitWhile run caller code here, which may throw; Advance catches
                // the body's exceptions itself.
                ready = r.IsReady();
            }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner);
                r.Stop();
                continue;
            }
            if (ready)
            {
                r.Advance();
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void StepEndOfFrame()
    {
        // Each routine is resumed at most once per call, so one yielding WaitForEndOfFrame in a
        // loop runs once a frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.WaitsForEndOfFrame && !r.Owner.IsDestroyed && r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.ResumeAtEndOfFrame();
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in _routines)
        {
            r.Stop();
        }
        _routines.Clear();
    }
}
