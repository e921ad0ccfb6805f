/*
 * Animates one transform property of a scene object between two vectors. Tween.Step calls Begin
 * once, when the delay is over, to read the start value and work out the end, then calls Apply
 * with the eased and raw progress on each step. Both switch on the same property, so a new
 * property needs a case in each. Merge uses the axes to limit what is written, and Overlap uses
 * them to find conflicts.
 */
using System.Numerics;

namespace Mahjong.Engine;

/// <summary>Moves, scales, turns or punches a transform.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Property _property;
    private readonly Vector3 _value;
    private readonly Axes _axes;
    private readonly bool _relative;
    private Vector3 _from;
    /// <summary>
    /// For a punch this is the amplitude added to the start scale, not an end value.
    /// </summary>
    private Vector3 _to;

    /// <summary>Two tweens of one channel fight only over shared axes: a move in x and one in y run together.</summary>
    internal static bool Overlap(Tween a, Tween b) =>
        a is not TransformTween ta || b is not TransformTween tb || (ta._axes & tb._axes) != 0;

    public TransformTween(SceneObject obj, TweenChannel channel, float duration, Property property, Vector3 value, Axes axes, bool relative)
        : base(obj, channel, duration)
    {
        _property = property;
        _value = value;
        _axes = axes;
        _relative = relative;
    }

    internal enum Property
    {
        Position,
        LocalPosition,
        OwnAxesPosition,
        LocalScale,
        LocalEuler,
        PunchScale,
    }

    private protected override void Begin()
    {
        var t = Target.Transform;
        switch (_property)
        {
            case Property.Position:
                _from = t.Position;
                _to = _relative ? _from + _value : Merge(_from, _value);
                break;
            case Property.OwnAxesPosition:
                _from = t.Position;
                // The offset becomes a world direction once, here, so turning the object later
                // does not bend the path.
                _to = _from + t.TransformDirection(_value);
                break;
            case Property.LocalPosition:
                _from = t.LocalPosition;
                _to = _relative ? _from + _value : Merge(_from, _value);
                break;
            case Property.LocalScale:
            case Property.PunchScale:
                _from = t.LocalScale;
                _to = _property == Property.PunchScale ? _value : Merge(_from, _value);
                break;
            case Property.LocalEuler:
                _from = t.LocalEulerAngles;
                // An absolute turn adds the shortest signed difference: from 350 to 10 gives +20,
                // so the end is 370. A relative turn keeps its full amount, so 720 makes two
                // turns.
                _to = _relative ? _from + _value : _from + new Vector3(Shortest(_from.X, _value.X), Shortest(_from.Y, _value.Y), Shortest(_from.Z, _value.Z));
                break;
        }
    }

    private protected override void Apply(float eased, float raw)
    {
        var t = Target.Transform;
        switch (_property)
        {
            case Property.Position:
                // Axes outside the mask are read afresh on each step, so a move in x does not undo
                // one running in y.
                t.Position = Merge(t.Position, Vector3.Lerp(_from, _to, eased));
                break;
            case Property.OwnAxesPosition:
                t.Position = Vector3.Lerp(_from, _to, eased);
                break;
            case Property.LocalPosition:
                t.LocalPosition = Merge(t.LocalPosition, Vector3.Lerp(_from, _to, eased));
                break;
            case Property.LocalScale:
                t.LocalScale = Merge(t.LocalScale, Vector3.Lerp(_from, _to, eased));
                break;
            case Property.PunchScale:
                // The punch ignores the easing curve: it is its own curve, ending where it started.
                t.LocalScale = _from + (_to * Easing.Evaluate(Ease.Punch, raw));
                break;
            case Property.LocalEuler:
                t.LocalEulerAngles = Vector3.Lerp(_from, _to, eased);
                break;
        }
    }

    /// <summary>The tween's own axes from <paramref name="target"/>, the others left as they are.</summary>
    private Vector3 Merge(Vector3 current, Vector3 target) => new(
        (_axes & Axes.X) != 0 ? target.X : current.X,
        (_axes & Axes.Y) != 0 ? target.Y : current.Y,
        (_axes & Axes.Z) != 0 ? target.Z : current.Z);

    private static float Shortest(float from, float to)
    {
        // The remainder keeps the sign of the difference and lies between -360 and 360, so one
        // correction is enough. Exactly 180 or -180 keeps its direction.
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }
        return d;
    }
}
