/*
 * Turns a curve and a progress value into an eased value, and translates between curves and their
 * names. The enumeration's values fill one array, which serves access by index and from which the
 * name table is built once. Names pass through the same normalisation when the table is built and
 * when they are looked up. Evaluate keeps no state and holds one formula per curve, sharing
 * helpers for the power and bounce families. Progress is clamped but results are not: the back,
 * elastic, spring and punch curves leave the range 0 to 1 on the way.
 */
using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// The easing functions by curve and by name ("easeOutExpo", "spring", "linear"; case, spaces, '-' and '_'
/// do not matter), and the list of all curves by index. A tween without a curve uses
/// <see cref="Default"/>, ease-out exponential.
/// </summary>
public static class Easing
{
    public const Ease Default = Ease.EaseOutExpo;

    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// The sine argument grows by 10 over the whole curve, so this factor gives one swing per 0.3
    /// of progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Here the argument grows by 20, so one swing takes 4.5 / 20 = 0.225 of progress.
    /// </summary>
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    private static readonly Ease[] All = Enum.GetValues<Ease>();
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below the array it reads. Two
    /// curve names that normalise alike would make ToDictionary throw and the class fail to
    /// initialise.
    /// </summary>
    private static readonly Dictionary<string, Ease> ByName = All.ToDictionary(e => Normalise(e.ToString()), e => e);

    /// <summary>Every curve, in a fixed order (the enumeration's).</summary>
    public static IReadOnlyList<Ease> Curves => All;

    public static int Count => All.Length;

    /// <summary>The curve at a position of <see cref="Curves"/>, wrapping around both ways.</summary>
    public static Ease At(int index) => All[((index % All.Length) + All.Length) % All.Length];

    /// <summary>The curve's name in lower camel case: "linear", "easeOutExpo", "spring".</summary>
    public static string NameOf(Ease ease)
    {
        var name = ease.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Default;
        return name is not null && ByName.TryGetValue(Normalise(name), out ease);
    }

    /// <summary>The curve of that name; an unknown name logs a warning and gives <see cref="Default"/>.</summary>
    public static Ease Parse(string? name)
    {
        if (TryParse(name, out var ease))
        {
            return ease;
        }
        Log.Warning($"Easing::Parse unknown easing curve \"{name}\", using {NameOf(Default)}");
        return Default;
    }

    /// <summary>The curve's value at progress t (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exact comparisons with 0 and 1 below rely on this: progress past either end lands
        // precisely on it.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.EaseInQuad: return t * t;
            case Ease.EaseOutQuad: return 1f - ((1f - t) * (1f - t));
            case Ease.EaseInOutQuad: return InOut(t, 2);
            case Ease.EaseInCubic: return t * t * t;
            case Ease.EaseOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.EaseInOutCubic: return InOut(t, 3);
            case Ease.EaseInQuart: return MathF.Pow(t, 4f);
            case Ease.EaseOutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.EaseInOutQuart: return InOut(t, 4);
            case Ease.EaseInQuint: return MathF.Pow(t, 5f);
            case Ease.EaseOutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case Ease.EaseInOutQuint: return InOut(t, 5);
            // Without the special case the curve would start at 2^-10, about 0.001, instead of 0.
            case Ease.EaseInExpo: return t == 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.EaseOutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.EaseInOutExpo:
                return t is 0f or 1f ? t : t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.EaseInCirc: return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.EaseOutCirc: return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case Ease.EaseInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow((-2f * t) + 2f, 2f)) + 1f) / 2f;
            // Dips below 0 before rising: at t = 0.5 it gives 0.25 * (1.35079 - 1.70158), about
            // -0.088.
            case Ease.EaseInBack: return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case Ease.EaseOutBack:
                {
                    var u = t - 1f;
                    // The mirror image of EaseInBack: u runs from -1 to 0, and t = 0.5 gives about
                    // 1.088.
                    return 1f + (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot));
                }
            case Ease.EaseInOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * (((BackInOutOvershoot + 1f) * 2f * t) - BackInOutOvershoot) / 2f
                    : ((MathF.Pow((2f * t) - 2f, 2f) * (((BackInOutOvershoot + 1f) * ((t * 2f) - 2f)) + BackInOutOvershoot)) + 2f) / 2f;
            case Ease.EaseInElastic:
                // The end points are returned directly because the formula leaves about -0.0005 at
                // t = 0.
                return t is 0f or 1f ? t : -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticPeriod);
            case Ease.EaseOutElastic:
                return t is 0f or 1f ? t : (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f;
            case Ease.EaseInOutElastic:
                // Both halves give 0.5 at t = 0.5, where the sine is -1, so the curve has no jump
                // there.
                return t is 0f or 1f ? t : t < 0.5f
                    ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod)) / 2f
                    : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod) / 2f) + 1f;
            case Ease.EaseInBounce: return 1f - BounceOut(1f - t);
            case Ease.EaseOutBounce: return BounceOut(t);
            case Ease.EaseInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - (2f * t))) / 2f : (1f + BounceOut((2f * t) - 1f)) / 2f;
            // At t = 0.4 the cosine is -1, so the value peaks near 1 + 0.6 * 0.6 = 1.36.
            case Ease.Spring:
                // Overshoots, swings back and settles: a damped cosine that reaches exactly 1 at the end.
                return 1f - (MathF.Cos(2.5f * MathF.PI * t) * (1f - t) * (1f - t));
            // Swings to both sides: t = 0.5 gives -0.5.
            case Ease.Punch:
                // A shake that dies away and ends where it started.
                return t is 0f or 1f ? 0f : MathF.Sin(3f * MathF.PI * t) * (1f - t);
            default:
                // A value cast from outside the enumeration runs as linear.
                return t;
        }
    }

    /// <summary>
    /// The factor 2^(power - 1) brings the first half to 0.5 at the middle, where the mirrored
    /// second half takes over. With power 3, t = 0.25 gives 4 * 0.015625 = 0.0625 and t = 0.75
    /// gives 0.9375.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - (MathF.Pow((-2f * t) + 2f, power) / 2f);

    /// <summary>
    /// Four parabolas joined where they reach 1. The first rises from 0; the later ones dip to
    /// 0.75, 0.9375 and 0.984375. The thresholds must be tested in ascending order.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            // Shifts t so that the arc's lowest point lies at 0: t = 0.5 becomes about -0.045 and
            // yields 0.765625.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    /// <summary>
    /// Invariant lower-casing keeps lookups independent of the machine's culture; "Ease-Out_Expo"
    /// becomes "easeoutexpo".
    /// </summary>
    private static string Normalise(string name) =>
        new([.. name.Where(ch => ch is not (' ' or '-' or '_')).Select(char.ToLowerInvariant)]);
}
