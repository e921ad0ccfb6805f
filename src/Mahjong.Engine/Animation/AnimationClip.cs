/*
 * Holds the curves and timed events of one animation and no playback position, so several players
 * can share a clip. Players pass their times in: WrapTime folds a running time into the clip's
 * length, Sample evaluates the curves there and writes the values to the objects at their paths,
 * and FireEvents delivers the events passed during a step. FireEvents needs the unwrapped times,
 * because it counts the cycles itself, while Sample expects a time already wrapped.
 */
using Mahjong.Engine.Logging;
using Mahjong.Engine.Messaging;

namespace Mahjong.Engine;

/// <summary>A named animation: curves that drive properties of an object tree, and events that call operations by name.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationBinding> _bindings = [];
    private readonly List<AnimationEvent> _events = [];
    /// <summary>
    /// Null means the length follows from the content; once set, the value stays fixed whatever is
    /// added later.
    /// </summary>
    private float? _length;

    public AnimationClip(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float Length
    {
        // Worked out by a scan on each read, so later curves and events count. A last key at 1 and
        // an event at 1.5 give 1.5; an empty clip gives 0.
        get => _length ?? Math.Max(_bindings.Count == 0 ? 0f : _bindings.Max(b => b.Curve.Length), _events.Count == 0 ? 0f : _events.Max(e => e.Time));
        set => _length = Math.Max(0f, value);
    }

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _bindings.Add(new AnimationBinding(path ?? "", property, curve));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
    {
        _events.Add(new AnimationEvent(time, functionName, parameter));
        // Keeps events in ascending time, so that several passed in one step fire in that order.
        // The sort is not stable, so events at equal times have no guaranteed order.
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The clip time for a playback time, by its wrap mode.</summary>
    public float WrapTime(float time)
    {
        var length = Length;
        // A zero length would turn the modulo below into NaN.
        if (length <= 0f)
        {
            return 0f;
        }
        return WrapMode switch
        {
            WrapMode.Loop => ((time % length) + length) % length,
            WrapMode.PingPong => PingPong(time, length),
            _ => Math.Clamp(time, 0f, length),
        };
    }

    /// <summary>Puts the object tree in the clip's pose at clip time <paramref name="time"/>, blended with the current pose by <paramref name="weight"/>.</summary>
    internal void Sample(SceneObject root, float time, float weight = 1f)
    {
        foreach (var b in _bindings)
        {
            // Resolved on each sample. A binding whose object is absent is skipped and the others
            // still apply, so a clip can run on a tree that lacks some of its paths.
            var target = b.Path.Length == 0 ? root : root.FindChild(b.Path);
            if (target is null || target.IsDestroyed)
            {
                continue;
            }
            var value = b.Curve.Evaluate(time);
            Write(target, b.Property, value, weight);
        }
    }

    /// <summary>Calls the events whose times lie in (from, to] of playback time, wrapping for looping clips.</summary>
    internal void FireEvents(SceneObject root, float from, float to)
    {
        // Paused or backward playback fires nothing.
        if (_events.Count == 0 || to <= from)
        {
            return;
        }
        var length = Length;
        if (!IsLooping || length <= 0f)
        {
            foreach (var e in _events)
            {
                // The start is excluded and the end included, so an event on the border of two
                // steps fires once: a step ending at 0.5 fires an event at 0.5, and the next step,
                // starting there, does not.
                if (e.Time > from && e.Time <= to)
                {
                    Fire(root, e);
                }
            }
            return;
        }
        // Starts at the cycle containing the step's beginning. With length 2, a step from 1.8 to
        // 2.3 and an event at 0.2, cycle 0 gives 0.2, which is too early, cycle 1 gives 2.2, which
        // fires, and cycle 2 starts at 4 and ends the loop.
        var cycle = MathF.Floor(from / length);
        // Bounds the work of one call when a step is huge compared with the clip: at most 64
        // cycles are visited, and events in later ones are dropped.
        for (var guard = 0; guard < 64; guard++, cycle++)
        {
            var start = cycle * length;
            if (start > to)
            {
                break;
            }
            foreach (var e in _events)
            {
                var at = start + e.Time;
                if (at > from && at <= to)
                {
                    Fire(root, e);
                }
            }
        }
    }

    private static void Fire(SceneObject root, AnimationEvent e)
    {
        // Tested per event, because an earlier event in the same step may have destroyed the
        // object.
        if (root.IsDestroyed)
        {
            return;
        }
        var found = false;
        // Copied, because a called operation may add or remove components.
        foreach (var c in root.Components.ToArray())
        {
            // The compound assignment does not short-circuit, so components after the first match
            // are called too. One destroyed by an earlier call in this loop is passed over.
            found |= !c.IsDestroyed && MessageDispatcher.Deliver(c, e.FunctionName, e.Parameter);
        }
        if (!found)
        {
            Log.Warning($"AnimationClip::FireEvents no component of {root.Name} has an operation {e.FunctionName}", root);
        }
    }

    private static void Write(SceneObject target, AnimatedProperty property, float value, float weight)
    {
        var t = target.Transform;
        // Mixes from the value the object has now, which is why a cross-fade must write the
        // outgoing pose first. From 10 towards 20 at weight 0.25 gives 12.5; a weight of 1 or more
        // gives the new value exactly.
        static float Mix(float current, float next, float w) => w >= 1f ? next : current + ((next - current) * w);
        switch (property)
        {
            case AnimatedProperty.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = Mix(t.LocalPosition.X, value, weight) }; break;
            case AnimatedProperty.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = Mix(t.LocalPosition.Y, value, weight) }; break;
            case AnimatedProperty.LocalPositionZ: t.LocalPosition = t.LocalPosition with { Z = Mix(t.LocalPosition.Z, value, weight) }; break;
            case AnimatedProperty.LocalScaleX: t.LocalScale = t.LocalScale with { X = Mix(t.LocalScale.X, value, weight) }; break;
            case AnimatedProperty.LocalScaleY: t.LocalScale = t.LocalScale with { Y = Mix(t.LocalScale.Y, value, weight) }; break;
            case AnimatedProperty.LocalScaleZ: t.LocalScale = t.LocalScale with { Z = Mix(t.LocalScale.Z, value, weight) }; break;
            case AnimatedProperty.LocalEulerX: t.LocalEulerAngles = t.LocalEulerAngles with { X = Mix(t.LocalEulerAngles.X, value, weight) }; break;
            case AnimatedProperty.LocalEulerY: t.LocalEulerAngles = t.LocalEulerAngles with { Y = Mix(t.LocalEulerAngles.Y, value, weight) }; break;
            case AnimatedProperty.LocalEulerZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = Mix(t.LocalEulerAngles.Z, value, weight) }; break;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                if (target.GetComponent<Renderer>() is { } r)
                {
                    var c = r.Color;
                    r.Color = property switch
                    {
                        AnimatedProperty.ColorR => c with { R = Mix(c.R, value, weight) },
                        AnimatedProperty.ColorG => c with { G = Mix(c.G, value, weight) },
                        AnimatedProperty.ColorB => c with { B = Mix(c.B, value, weight) },
                        _ => c with { A = Mix(c.A, value, weight) },
                    };
                }
                break;
            case AnimatedProperty.Active:
                // An on/off value cannot be mixed, so it is written once the weight reaches one
                // half and left untouched below that.
                if (weight >= 0.5f)
                {
                    target.SetActive(value >= 0.5f);
                }
                break;
            case AnimatedProperty.RendererEnabled:
                if (weight >= 0.5f && target.GetComponent<Renderer>() is { } renderer)
                {
                    renderer.Enabled = value >= 0.5f;
                }
                break;
            case AnimatedProperty.GroupAlpha:
                if (target.GetComponent<UI.CanvasGroup>() is { } group)
                {
                    group.Alpha = Mix(group.Alpha, value, weight);
                }
                break;
        }
    }

    private static float PingPong(float time, float length)
    {
        // Folds time into a period of twice the length, then mirrors the second half. With length
        // 2, time 3 becomes 1, and time -1 becomes 3 and then also 1.
        var t = ((time % (2f * length)) + (2f * length)) % (2f * length);
        return t <= length ? t : (2f * length) - t;
    }
}
