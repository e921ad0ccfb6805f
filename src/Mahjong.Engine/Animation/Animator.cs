/*
 * Runs a state machine over clips for one object. After a frame the animation system calls
 * Advance, which enters the default state if none is current, moves the times, fires the current
 * clip's events, starts at most one transition and poses the object through Apply. During a
 * cross-fade the outgoing state lives in _previous and the incoming one in _current, each with its
 * own time. Parameters are read only while transitions are tested, so setting one has no effect
 * until the next Advance, whereas Play, CrossFade and Rewind pose the object at once.
 */
using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: trigger, bool, float and int
/// parameters drive the transitions, states can be played or cross-faded to by name, and the clips' events
/// call operations by name on the object's components. Runs after every frame, after the tweens.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Bools, floats and integers share this store as floats, so one name holds one value whichever
    /// setter wrote it. An unset name reads as 0 or false, and integers beyond 16,777,216 may lose
    /// precision.
    /// </summary>
    private Dictionary<string, float> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// A name is present while its trigger is set. It stays until ResetTrigger or until a
    /// transition that tests it is taken.
    /// </summary>
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private ActiveRegistration _registration;
    private AnimatorController? _controller;
    private AnimatorState? _current;
    private AnimatorState? _previous;
    private float _time;
    private float _previousTime;
    private float _fadeLength;
    private float _fadeElapsed;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // The old states belong to the former controller. Clearing them makes the next Advance
            // enter the new default state; parameters and triggers are kept.
            _current = null;
            _previous = null;
        }
    }

    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Name of the state playing now (the one faded to during a cross-fade); empty before the first update.</summary>
    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>Playback of the current state: 0 at its start, 1 at its end, beyond 1 for a state that goes on.</summary>
    public float NormalizedTime => _current is null ? 0f : _current.Length <= 0f ? 1f : _time / _current.Length;

    public bool IsInTransition => _previous is not null;

    public bool IsInState(string stateName) => _current?.Name == stateName;

    // ---- parameters -----------------------------------------------------------------------------------

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _values[name] = value ? 1f : 0f;

    public bool GetBool(string name) => _values.GetValueOrDefault(name) != 0f;

    public void SetFloat(string name, float value) => _values[name] = value;

    public float GetFloat(string name) => _values.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => _values[name] = value;

    public int GetInteger(string name) => (int)_values.GetValueOrDefault(name);

    // ---- playing ----------------------------------------------------------------------------------------

    /// <summary>Jumps to a state at a normalised time, without a cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = Find(stateName, nameof(Play));
        if (state is null)
        {
            return;
        }
        _previous = null;
        _current = state;
        // On a state 2 seconds long, 0.5 starts at 1 second; negative values start at 0. Events
        // before that point are not fired.
        _time = Math.Max(0f, normalizedTime) * state.Length;
        Apply();
    }

    /// <summary>Blends from the current pose into a state over <paramref name="seconds"/> (0: at once).</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var state = Find(stateName, nameof(CrossFade));
        if (state is null)
        {
            return;
        }
        StartTransition(state, seconds);
        Apply();
    }

    /// <summary>Back to the start of the current state.</summary>
    public void Rewind()
    {
        _time = 0f;
        _previous = null;
        Apply();
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_controller is null)
        {
            return;
        }
        if (_current is null)
        {
            var initial = _controller.DefaultState is { } name ? _controller.GetState(name) : null;
            if (initial is null)
            {
                return;
            }
            _current = initial;
            _time = 0f;
        }
        var dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        // With a zero or negative step the times stand still, but transitions are still tested and
        // the pose is still written.
        if (dt > 0f)
        {
            var before = _time;
            _time += dt * _current.Speed;
            // Takes unwrapped times. An event may call back into this animator, so _previous and
            // _current are read again afterwards.
            _current.Clip?.FireEvents(SceneObject, before, _time);
            if (_previous is not null)
            {
                _previousTime += dt * _previous.Speed;
                // The fade runs on the animator's step, which includes its Speed but not the speed
                // of either state.
                _fadeElapsed += dt;
                if (_fadeElapsed >= _fadeLength)
                {
                    _previous = null;
                }
            }
        }
        // An event fired above may have destroyed this component or replaced the controller, which
        // clears the current state.
        if (IsDestroyed || _current is null)
        {
            return;
        }
        TakeTransition();
        Apply();
    }

    private void TakeTransition()
    {
        // The first transition that passes every test wins, so the order of the list is the
        // priority.
        foreach (var t in _controller!.Transitions)
        {
            if (t.From is not null && t.From != _current!.Name)
            {
                continue;
            }
            // Without this, a transition from any state whose condition stays true would restart
            // its own target on every frame.
            if (t.From is null && !t.CanTransitionToSelf && t.To == _current!.Name)
            {
                continue;
            }
            // NormalizedTime is not wrapped, so for a looping state an exit time of 0.75 is
            // reached in the first cycle and stays reached in later ones.
            if (t.HasExitTime && NormalizedTime < t.ExitTime)
            {
                continue;
            }
            // With neither a condition nor an exit time there is nothing to wait for, so the
            // transition is ignored. One with only an exit time goes on, as the test below holds
            // for an empty list.
            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                continue;
            }
            if (!t.Conditions.TrueForAll(Holds))
            {
                continue;
            }
            var target = _controller.GetState(t.To);
            if (target is null)
            {
                Log.Warning($"Animator::Update {SceneObject.Name}: transition to unknown state \"{t.To}\"", this);
                continue;
            }
            // Triggers are used up only by the transition actually taken; one that failed a test
            // leaves them set. Names of other parameters are not in the set, so removing them does
            // nothing.
            foreach (var c in t.Conditions)
            {
                _triggers.Remove(c.Parameter);
            }
            StartTransition(target, t.Duration);
            return;
        }
    }

    private bool Holds(AnimatorCondition c)
    {
        // A trigger that is set counts as one even if the controller does not declare it.
        var isTrigger = _controller!.Parameters.GetValueOrDefault(c.Parameter) == AnimatorParameterType.Trigger || _triggers.Contains(c.Parameter);
        var value = _values.GetValueOrDefault(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => isTrigger ? _triggers.Contains(c.Parameter) : value != 0f,
            AnimatorConditionMode.IfNot => !isTrigger && value == 0f,
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            AnimatorConditionMode.Equals => value == c.Threshold,
            AnimatorConditionMode.NotEqual => value != c.Threshold,
            _ => false,
        };
    }

    private void StartTransition(AnimatorState target, float seconds)
    {
        // When a fade is interrupted, the state being faded to becomes the outgoing one and the
        // older one is dropped. Zero seconds, or no current state, means a direct cut.
        if (seconds > 0f && _current is not null)
        {
            _previous = _current;
            _previousTime = _time;
            _fadeLength = seconds;
            _fadeElapsed = 0f;
        }
        else
        {
            _previous = null;
        }
        // Must follow the block above, which saves the outgoing state and its time before both are
        // overwritten.
        _current = target;
        _time = 0f;
    }

    private void Apply()
    {
        if (_current is null || IsDestroyed)
        {
            return;
        }
        // The outgoing pose goes first at full weight and the incoming one is mixed over it. At
        // 0.2 seconds into a fade of 0.5 the weight is 0.4, so a property at 10 in the old clip
        // and 20 in the new one becomes 14.
        if (_previous?.Clip is { } from)
        {
            from.Sample(SceneObject, from.WrapTime(_previousTime));
        }
        if (_current.Clip is { } clip)
        {
            var weight = _previous is null || _fadeLength <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeLength, 0f, 1f);
            clip.Sample(SceneObject, clip.WrapTime(_time), weight);
        }
    }

    private AnimatorState? Find(string stateName, string operation)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator::{operation} {OwnerObject?.Name}: no state \"{stateName}\"", this);
        }
        return state;
    }

    public override void OnCreated()
    {
        // Copies made by Instantiate get their own parameters.
        _values = new Dictionary<string, float>(_values, StringComparer.Ordinal);
        _triggers = new HashSet<string>(_triggers, StringComparer.Ordinal);
    }

    public override void OnActivated()
    {
        _registration.Join(this, static (systems, self) => systems.Animation.Add(self));
    }

    /// <summary>
    /// The current state and its time are kept, so playback carries on from there after
    /// reactivation.
    /// </summary>
    public override void OnDeactivated()
    {
        _registration.Leave(this, static (systems, self) => systems.Animation.Remove(self));
    }
}
