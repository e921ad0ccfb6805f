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

    // The settings again, so that chains keep the value tween's own callbacks in reach.

    public new ValueTween<T> SetDelay(float seconds) => Chain(base.SetDelay(seconds));

    public new ValueTween<T> SetEase(Ease ease) => Chain(base.SetEase(ease));

    public new ValueTween<T> SetEase(string easeName) => Chain(base.SetEase(easeName));

    public new ValueTween<T> SetLoops(int loops, LoopType loopType = LoopType.Restart) => Chain(base.SetLoops(loops, loopType));

    public new ValueTween<T> SetIgnoreTimeScale(bool ignore = true) => Chain(base.SetIgnoreTimeScale(ignore));

    public new ValueTween<T> OnComplete(Action callback) => Chain(base.OnComplete(callback));

    public new ValueTween<T> OnComplete(string methodName, object? target = null, object? parameter = null) =>
        Chain(base.OnComplete(methodName, target, parameter));

    public new ValueTween<T> OnStepComplete(Action callback) => Chain(base.OnStepComplete(callback));

    private ValueTween<T> Chain(Tween _) => this;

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
