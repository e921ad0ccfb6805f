/*
 * Plays named clips on one object. Each state keeps its own time, speed and weight; Play enables
 * one and disables the rest, and the animation system then calls Advance after a frame, which
 * moves the time, fires the clip's events and writes the pose. Activation joins that system and
 * deactivation leaves it, so an inactive component's states stand still but keep their times.
 * Sample writes the pose without moving time.
 */
namespace Mahjong.Engine;

/// <summary>
/// The older clip player: named states, each a clip with its own time and speed. <see cref="Sample"/>
/// poses the object at the states' current times at once; enabled states advance after every frame.
/// </summary>
public sealed class Animation : Component
{
    private Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private ActiveRegistration _registration;

    /// <summary>The default clip, played by <see cref="Play()"/>.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; }

    public AnimationState? this[string name] => _states.GetValueOrDefault(name);

    public IEnumerable<AnimationState> States => _states.Values;

    public bool IsPlaying => _states.Values.Any(s => s.Enabled);

    public void AddClip(AnimationClip clip, string? name = null)
    {
        var key = name ?? clip.Name;
        // Adding under a name already in use replaces that state, and its time and enabled flag go
        // with it.
        _states[key] = new AnimationState(key, clip);
        Clip ??= clip;
    }

    public bool IsPlayingState(string name) => _states.TryGetValue(name, out var s) && s.Enabled;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip is not null && Play(StateOf(Clip).Name);

    /// <summary>Plays a state, stopping the others; a state that was not playing starts from its beginning.</summary>
    public bool Play(string name)
    {
        if (!_states.TryGetValue(name, out var state))
        {
            Logging.Log.Warning($"Animation::Play {OwnerObject?.Name}: no state \"{name}\"", this);
            return false;
        }
        foreach (var other in _states.Values)
        {
            if (!ReferenceEquals(other, state))
            {
                other.Enabled = false;
            }
        }
        if (!state.Enabled)
        {
            state.Time = 0f;
        }
        state.Enabled = true;
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states.Values)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s))
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    /// <summary>Poses the object now from every enabled state at its current time.</summary>
    public void Sample()
    {
        if (OwnerObject is null)
        {
            return;
        }
        foreach (var s in _states.Values)
        {
            if (s.Enabled)
            {
                s.Clip.Sample(SceneObject, Wrap(s), s.Weight);
            }
        }
    }

    internal void Advance(float dt)
    {
        // Iterates over a copy, because a fired event may run code that adds a clip and so changes
        // the dictionary during the loop.
        foreach (var s in _states.Values.ToArray())
        {
            // IsDestroyed is tested for each state, since an event fired by an earlier one may
            // have destroyed this component.
            if (!s.Enabled || IsDestroyed)
            {
                continue;
            }
            var before = s.Time;
            s.Time += dt * s.Speed;
            s.Clip.FireEvents(SceneObject, before, s.Time);
            // With length 1, a step from 0.95 to 1.05 poses at exactly 1, then disables and
            // rewinds the state. Backward playback does not end here; Wrap holds it at 0.
            if (s.WrapMode == WrapMode.Once && s.Speed >= 0f && s.Time >= s.Length)
            {
                s.Clip.Sample(SceneObject, s.Length, s.Weight);
                s.Enabled = false;
                s.Time = 0f;
                continue;
            }
            s.Clip.Sample(SceneObject, Wrap(s), s.Weight);
        }
    }

    /// <summary>
    /// The second modulo keeps looped time positive in reverse: with length 2, time -0.5 becomes
    /// 1.5. The length test avoids a division by zero.
    /// </summary>
    private static float Wrap(AnimationState s) => s.WrapMode switch
    {
        WrapMode.Loop => s.Length <= 0f ? 0f : ((s.Time % s.Length) + s.Length) % s.Length,
        WrapMode.PingPong => s.Clip.WrapTime(s.Time),
        _ => Math.Clamp(s.Time, 0f, s.Length),
    };

    /// <summary>
    /// Matches by clip reference, not by name. A clip without a state gets one under its own name,
    /// replacing a state already stored there.
    /// </summary>
    private AnimationState StateOf(AnimationClip clip)
    {
        foreach (var s in _states.Values)
        {
            if (ReferenceEquals(s.Clip, clip))
            {
                return s;
            }
        }
        var state = new AnimationState(clip.Name, clip);
        _states[clip.Name] = state;
        return state;
    }

    public override void OnCreated()
    {
        // Copies made by Instantiate get their own playback states.
        var copy = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (var (name, s) in _states)
        {
            // The clip stays shared; only the playback values are separate. Enabled is carried
            // over, so a copy of a playing object continues from the same time.
            copy[name] = new AnimationState(name, s.Clip) { Time = s.Time, Speed = s.Speed, Weight = s.Weight, Enabled = s.Enabled, WrapMode = s.WrapMode };
        }
        _states = copy;
    }

    public override void OnActivated()
    {
        _registration.Join(this, static (systems, self) => systems.Animation.Add(self));
        // A state still enabled from before a deactivation resumes at its old time instead of
        // being restarted by the default clip.
        if (PlayAutomatically && !IsPlaying)
        {
            Play();
        }
    }

    public override void OnDeactivated()
    {
        _registration.Leave(this, static (systems, self) => systems.Animation.Remove(self));
    }
}
