using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>A tween of a plain value that hands every step's value to its update callbacks.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T, T, float, T> _lerp;
    private readonly List<Action<T>> _onValue = [];

    internal ValueTween(SceneObject owner, float duration, T from, T to, Func<T, T, float, T> lerp)
        : base(owner, TweenChannel.None, duration)
    {
        From = from;
        To = to;
        _lerp = lerp;
        Current = from;
    }

    public T From { get; }

    public T To { get; }

    /// <summary>The value of the last step.</summary>
    public T Current { get; private set; }

    /// <summary>Called with the value after every step.</summary>
    public ValueTween<T> OnUpdate(Action<T> callback)
    {
        _onValue.Add(callback);
        return this;
    }

    /// <summary>
    /// Calls the operation named <paramref name="methodName"/> with the value after every step: on a
    /// component, or on every component of a scene object that has it (the tween's own object by default).
    /// </summary>
    public ValueTween<T> OnUpdate(string methodName, object? target = null)
    {
        var receiver = target ?? Target;
        _onValue.Add(v => CallByName(receiver, methodName, v));
        return this;
    }

    private protected override void Begin()
    {
    }

    private protected override void Apply(float eased, float raw) => Current = _lerp(From, To, eased);

    private protected override void AfterApply()
    {
        foreach (var callback in _onValue.ToArray())
        {
            if (IsCancelled || Target.IsDestroyed)
            {
                return;
            }
            try
            {
                callback(Current);
            }
            catch (Exception e)
            {
                Log.Exception(e, Target);
            }
        }
    }
}
