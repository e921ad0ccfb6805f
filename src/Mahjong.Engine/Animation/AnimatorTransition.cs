namespace Mahjong.Engine;

/// <summary>
/// A way from a state (or from any state when <see cref="From"/> is none) to another: taken when all
/// conditions hold and, with an exit time, once the state's normalised time reached it; the poses are
/// cross-faded over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = [.. conditions];
    }

    public string? From { get; }

    public string To { get; }

    public List<AnimatorCondition> Conditions { get; }

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = its end) from which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; }

    /// <summary>A transition from any state may lead into the state it starts from only when this is set.</summary>
    public bool CanTransitionToSelf { get; set; }
}
