/*
 * Holds an animation graph keyed by case-sensitive names. AddState keeps a dictionary for lookup
 * and a list for order in step. Transitions and the default refer to states by name, so a
 * transition may be added before its states.
 */
namespace Mahjong.Engine;

/// <summary>
/// The states, parameters and transitions that animators share (content, like a template): the first
/// state added is the default unless <see cref="DefaultState"/> names another.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _order = [];

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public string? DefaultState { get; set; }

    public Dictionary<string, AnimatorParameterType> Parameters { get; } = new(StringComparer.Ordinal);

    public List<AnimatorTransition> Transitions { get; } = [];

    public IReadOnlyList<AnimatorState> States => _order;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        if (_states.TryGetValue(name, out var old))
        {
            // Without this the replaced state would stay listed: adding A, B, A leaves B, A, with
            // A still the default.
            _order.Remove(old);
        }
        _states[name] = state;
        _order.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type)
    {
        // Declaring a name again overwrites its type instead of throwing.
        Parameters[name] = type;
        return this;
    }

    public AnimatorTransition AddTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        var transition = new AnimatorTransition(from, to, conditions);
        Transitions.Add(transition);
        // The caller sets exit time and duration on this same listed object.
        return transition;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);
}
