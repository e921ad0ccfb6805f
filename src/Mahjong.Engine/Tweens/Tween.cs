using System.Numerics;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Messaging;

namespace Mahjong.Engine;

/// <summary>
/// A change of a value over time on a scene object: moves, scales, rotations, punches, colours and plain
/// values, with an easing curve (ease-out exponential unless set), a delay, repeats (restart or
/// ping-pong), game or real time, and completion and step callbacks as delegates or as operations named on
/// a target object with an optional parameter.
/// </summary>
/// <remarks>
/// Tweens advance after every frame's routines and delayed calls. A tween created during a frame starts
/// in that frame at its start value and advances from the next frame on. When it starts (after its delay)
/// it stops a running tween of the same kind on the same object (moves, scales, rotations, punches and
/// colours; plain values never conflict). A tween pauses while its object is inactive and ends quietly,
/// without callbacks, when its object is destroyed or the tween is cancelled.
/// </remarks>
public abstract class Tween
{
    // Made with their first callback: most tweens of a board's entry have one kind at most.
    private List<Action>? _onComplete;
    private List<Action>? _onUpdate;
    private List<Action>? _onStepComplete;
    private float _clock;
    private int _lastLeg;

    private protected Tween(SceneObject target, TweenChannel channel, float duration)
    {
        Target = target;
        Channel = channel;
        Duration = duration;
        Ease = Easing.Default;
    }

    public SceneObject Target { get; }

    internal TweenChannel Channel { get; }

    /// <summary>Seconds of one run.</summary>
    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Number of runs (ping-pong counts each way); -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, also while the time scale is 0.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>True once the delay is over and the start values are taken.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True when it ran to its end.</summary>
    public bool IsComplete { get; private set; }

    public bool IsCancelled { get; private set; }

    /// <summary>Neither complete nor cancelled (waiting out its delay counts).</summary>
    public bool IsAlive => !IsComplete && !IsCancelled;

    // ---- settings -------------------------------------------------------------------------------------

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>By name ("easeInOutBack", "spring"); an unknown name logs a warning and keeps the default.</summary>
    public Tween SetEase(string easeName)
    {
        Ease = Easing.Parse(easeName);
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1: forever), restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    // ---- callbacks ------------------------------------------------------------------------------------

    public Tween OnComplete(Action callback)
    {
        (_onComplete ??= []).Add(callback);
        return this;
    }

    /// <summary>
    /// Calls the operation named <paramref name="methodName"/> when the tween ends: on a component, or on
    /// every component of a scene object that has it (the tween's own object when no target is given),
    /// with <paramref name="parameter"/> when the operation takes one.
    /// </summary>
    public Tween OnComplete(string methodName, object? target = null, object? parameter = null)
    {
        (_onComplete ??= []).Add(() => CallByName(target ?? Target, methodName, parameter));
        return this;
    }

    /// <summary>Called after every step.</summary>
    public Tween OnUpdate(Action callback)
    {
        (_onUpdate ??= []).Add(callback);
        return this;
    }

    /// <summary>Called at the end of every run but the last of a repeating tween.</summary>
    public Tween OnStepComplete(Action callback)
    {
        (_onStepComplete ??= []).Add(callback);
        return this;
    }

    // ---- control --------------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is, without callbacks.</summary>
    public void Cancel() => IsCancelled = true;

    // ---- creation -------------------------------------------------------------------------------------

    /// <summary>Moves the object to a world position.</summary>
    public static Tween MoveTo(SceneObject obj, Vector3 position, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.Position, position, Axes.All, relative: false));

    public static Tween MoveLocalTo(SceneObject obj, Vector3 localPosition, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.LocalPosition, localPosition, Axes.All, relative: false));

    public static Tween MoveX(SceneObject obj, float x, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.Position, new Vector3(x, 0f, 0f), Axes.X, relative: false));

    public static Tween MoveY(SceneObject obj, float y, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.Position, new Vector3(0f, y, 0f), Axes.Y, relative: false));

    public static Tween MoveZ(SceneObject obj, float z, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.Position, new Vector3(0f, 0f, z), Axes.Z, relative: false));

    /// <summary>Moves only the world x and y (z stays).</summary>
    public static Tween MoveXY(SceneObject obj, Vector2 xy, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.Position, new Vector3(xy, 0f), Axes.X | Axes.Y, relative: false));

    public static Tween MoveLocalX(SceneObject obj, float x, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.LocalPosition, new Vector3(x, 0f, 0f), Axes.X, relative: false));

    public static Tween MoveLocalY(SceneObject obj, float y, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.LocalPosition, new Vector3(0f, y, 0f), Axes.Y, relative: false));

    public static Tween MoveLocalZ(SceneObject obj, float z, float time) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, TransformTween.Property.LocalPosition, new Vector3(0f, 0f, z), Axes.Z, relative: false));

    /// <summary>Moves by an offset, in world axes or along the object's own axes.</summary>
    public static Tween MoveBy(SceneObject obj, Vector3 offset, float time, Space space = Space.World) =>
        Add(new TransformTween(obj, TweenChannel.Position, time, space == Space.World ? TransformTween.Property.Position : TransformTween.Property.OwnAxesPosition, offset, Axes.All, relative: true));

    public static Tween ScaleTo(SceneObject obj, Vector3 localScale, float time) =>
        Add(new TransformTween(obj, TweenChannel.Scale, time, TransformTween.Property.LocalScale, localScale, Axes.All, relative: false));

    /// <summary>Turns to local Euler angles (degrees), each axis the short way round.</summary>
    public static Tween RotateTo(SceneObject obj, Vector3 localEulerAngles, float time) =>
        Add(new TransformTween(obj, TweenChannel.Rotation, time, TransformTween.Property.LocalEuler, localEulerAngles, Axes.All, relative: false));

    /// <summary>Turns by Euler angles in degrees (whole turns included) about the object's local axes.</summary>
    public static Tween RotateBy(SceneObject obj, Vector3 degrees, float time) =>
        Add(new TransformTween(obj, TweenChannel.Rotation, time, TransformTween.Property.LocalEuler, degrees, Axes.All, relative: true));

    /// <summary>Shakes the local scale by up to <paramref name="amount"/> and brings it back (the curve is always the punch).</summary>
    public static Tween PunchScale(SceneObject obj, Vector3 amount, float time) =>
        Add(new TransformTween(obj, TweenChannel.Punch, time, TransformTween.Property.PunchScale, amount, Axes.All, relative: true));

    public static ValueTween<float> Value(SceneObject owner, float from, float to, float time) =>
        Add(new ValueTween<float>(owner, time, from, to, static (a, b, t) => a + ((b - a) * t)));

    /// <summary>Whole numbers: the eased value rounded to the nearest integer.</summary>
    public static ValueTween<int> Value(SceneObject owner, int from, int to, float time) =>
        Add(new ValueTween<int>(owner, time, from, to, static (a, b, t) => (int)MathF.Round(a + ((b - a) * t))));

    public static ValueTween<Color> Value(SceneObject owner, Color from, Color to, float time) =>
        Add(new ValueTween<Color>(owner, time, from, to, Color.LerpUnclamped));

    public static ValueTween<Vector3> Value(SceneObject owner, Vector3 from, Vector3 to, float time) =>
        Add(new ValueTween<Vector3>(owner, time, from, to, Vector3.Lerp));

    public static ValueTween<Vector2> Value(SceneObject owner, Vector2 from, Vector2 to, float time) =>
        Add(new ValueTween<Vector2>(owner, time, from, to, Vector2.Lerp));

    /// <summary>Changes a renderer's colour (alpha included) from what it is when the tween starts.</summary>
    public static Tween ColorTo(Renderer renderer, Color color, float time) =>
        Add(new ColorTween(renderer.SceneObject, time, [renderer], color, alphaOnly: false));

    /// <summary>Changes the colour of every renderer on the object (and below it when asked).</summary>
    public static Tween ColorTo(SceneObject obj, Color color, float time, bool includeChildren = false) =>
        Add(new ColorTween(obj, time, Renderers(obj, includeChildren), color, alphaOnly: false));

    public static Tween AlphaTo(Renderer renderer, float alpha, float time) =>
        Add(new ColorTween(renderer.SceneObject, time, [renderer], new Color(0f, 0f, 0f, alpha), alphaOnly: true));

    public static Tween AlphaTo(SceneObject obj, float alpha, float time, bool includeChildren = false) =>
        Add(new ColorTween(obj, time, Renderers(obj, includeChildren), new Color(0f, 0f, 0f, alpha), alphaOnly: true));

    // ---- per object -----------------------------------------------------------------------------------

    /// <summary>Cancels every tween of the object (and of its descendants when asked), quietly.</summary>
    public static void Cancel(SceneObject? obj, bool includeChildren = false)
    {
        if (obj?.Engine is { IsDisposed: false } engine && EngineSystems.Of(engine) is { } layer)
        {
            layer.Tweens.Cancel(obj, includeChildren);
        }
    }

    /// <summary>True while the object has a tween that has not ended (one waiting out its delay counts).</summary>
    public static bool IsTweening(SceneObject? obj) =>
        obj?.Engine is { IsDisposed: false } engine && EngineSystems.Of(engine) is { } layer && layer.Tweens.IsTweening(obj);

    public static int Count(SceneObject? obj) =>
        obj?.Engine is { IsDisposed: false } engine && EngineSystems.Of(engine) is { } layer ? layer.Tweens.Count(obj) : 0;

    // ---- running ----------------------------------------------------------------------------------------

    /// <summary>Takes the start values; called once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value at eased progress <paramref name="eased"/> (raw progress <paramref name="raw"/>).</summary>
    private protected abstract void Apply(float eased, float raw);

    private protected virtual void AfterApply()
    {
    }

    /// <summary>Advances by dt seconds (none on the first pass); true when the tween has ended.</summary>
    internal bool Step(float dt, bool firstPass, TweenSystem system)
    {
        if (!firstPass)
        {
            _clock += dt;
        }
        if (_clock < Delay)
        {
            return false;
        }
        if (!HasStarted)
        {
            HasStarted = true;
            system.StopConflicting(this);
            Begin();
        }
        var run = _clock - Delay;
        var legs = Loops < 0 ? int.MaxValue : Loops;
        int leg;
        float t;
        if (Duration <= 0f)
        {
            leg = firstPass ? 0 : legs;
            t = 0f;
        }
        else
        {
            var whole = MathF.Floor(run / Duration);
            leg = whole >= legs ? legs : (int)whole;
            t = (run - (leg * Duration)) / Duration;
        }
        if (leg >= legs)
        {
            var forward = LoopType != LoopType.PingPong || (legs - 1) % 2 == 0;
            Set(forward ? 1f : 0f);
            IsComplete = true;
            Raise(_onComplete);
            return true;
        }
        if (leg != _lastLeg)
        {
            _lastLeg = leg;
            Raise(_onStepComplete);
            if (IsCancelled)
            {
                return true;
            }
        }
        var backwards = LoopType == LoopType.PingPong && leg % 2 == 1;
        Set(backwards ? 1f - t : t);
        return false;
    }

    private void Set(float raw)
    {
        Apply(Easing.Evaluate(Ease, raw), raw);
        AfterApply();
        Raise(_onUpdate);
    }

    private protected void Raise(List<Action>? callbacks)
    {
        if (callbacks is null)
        {
            return;
        }
        // Callbacks are only ever added: the ones there when raising began are called, without a copy every step.
        var count = callbacks.Count;
        for (var i = 0; i < count; i++)
        {
            if (IsCancelled || Target.IsDestroyed)
            {
                return;
            }
            try
            {
                callbacks[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, Target);
            }
        }
    }

    private protected static void CallByName(object target, string methodName, object? argument)
    {
        switch (target)
        {
            case Component c when !c.IsDestroyed:
                if (!MessageDispatcher.Deliver(c, methodName, argument))
                {
                    Log.Warning($"Tween::CallByName {c.GetType().Name} on {c.SceneObject.Name} has no operation {methodName}", c);
                }
                break;
            case SceneObject o when !o.IsDestroyed:
                var found = false;
                foreach (var c in o.Components.ToArray())
                {
                    found |= !c.IsDestroyed && MessageDispatcher.Deliver(c, methodName, argument);
                }
                if (!found)
                {
                    Log.Warning($"Tween::CallByName no component of {o.Name} has an operation {methodName}", o);
                }
                break;
        }
    }

    private static T Add<T>(T tween) where T : Tween
    {
        var engine = tween.Target.Engine;
        if (engine is null || engine.IsDisposed || tween.Target.IsDestroyed)
        {
            Log.Error($"Tween::Add cannot tween {tween.Target.Name}: it is a template or destroyed", tween.Target);
            tween.IsCancelled = true;
            return tween;
        }
        EngineSystems.For(engine).Tweens.Add(tween);
        return tween;
    }

    private static List<Renderer> Renderers(SceneObject obj, bool includeChildren) =>
        includeChildren ? [.. obj.GetComponentsInChildren<Renderer>(includeInactive: true)] : [.. obj.GetComponents<Renderer>()];

    [Flags]
    internal enum Axes
    {
        X = 1,
        Y = 2,
        Z = 4,
        All = 7,
    }
}
