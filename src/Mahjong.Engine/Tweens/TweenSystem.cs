/*
 * Keeps an engine's tweens in a running and a pending list and advances them once per frame.
 * AfterEveryFrame steps the running ones by scaled or real time, then moves the pending ones over
 * and gives them a first pass of zero seconds. A tween that starts calls back into StopConflicting
 * from its Step. Cancelling only marks a tween; the end of the pass drops it.
 */
namespace Mahjong.Engine;

/// <summary>Runs the tweens of one engine after every frame's routines and delayed calls.</summary>
internal sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> _tweens = [];
    /// <summary>
    /// Tweens made by callbacks land here, so the running list does not grow while it is being
    /// walked.
    /// </summary>
    private readonly List<Tween> _pending = [];

    public void Add(Tween tween) => _pending.Add(tween);

    public void AfterEveryFrame(EngineRuntime engine)
    {
        if (_tweens.Count == 0 && _pending.Count == 0)
        {
            return;
        }
        try
        {
            var scaled = engine.Time.DeltaTime;
            var unscaled = engine.Time.UnscaledDeltaTime;
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.IsAlive)
                {
                    continue;
                }
                Run(tween, tween.IgnoreTimeScale ? unscaled : scaled, firstPass: false);
            }
            // Tweens made before or during this pass start now, at their start values.
            var guard = 0;
            // Callbacks in a first pass may create more tweens, which form the next batch. After
            // 64 batches the rest wait for the next frame, so a callback that keeps making tweens
            // cannot hang this one.
            while (_pending.Count > 0 && guard++ < 64)
            {
                var batch = _pending.ToArray();
                _pending.Clear();
                foreach (var tween in batch)
                {
                    // Joins the list before its first run, so a later tween of the same batch can
                    // find and stop it.
                    _tweens.Add(tween);
                    if (tween.IsAlive)
                    {
                        Run(tween, 0f, firstPass: true);
                    }
                }
            }
        }
        finally
        {
            _tweens.RemoveAll(static t => !t.IsAlive);
        }
    }

    private void Run(Tween tween, float dt, bool firstPass)
    {
        var target = tween.Target;
        if (target.IsDestroyed)
        {
            tween.Cancel();
            return;
        }
        if (!target.ActiveInHierarchy)
        {
            // The tween's clock stands still here, its delay included.
            return;
        }
        tween.Step(dt, firstPass, this);
    }

    internal void StopConflicting(Tween starting)
    {
        if (starting.Channel == TweenChannel.None)
        {
            return;
        }
        foreach (var other in _tweens)
        {
            // A tween still in its delay is left alone; if this one is still running when that
            // delay ends, it is stopped then.
            if (!ReferenceEquals(other, starting) && other.IsAlive && other.HasStarted && other.Channel == starting.Channel
                && ReferenceEquals(other.Target, starting.Target) && TransformTween.Overlap(other, starting))
            {
                other.Cancel();
            }
        }
    }

    public void Cancel(SceneObject obj, bool includeChildren)
    {
        foreach (var t in _tweens.Concat(_pending))
        {
            if (ReferenceEquals(t.Target, obj) || (includeChildren && t.Target.Transform.IsChildOf(obj.Transform)))
            {
                t.Cancel();
            }
        }
    }

    public bool IsTweening(SceneObject obj) => Count(obj) > 0;

    public int Count(SceneObject obj)
    {
        var n = 0;
        foreach (var t in _tweens)
        {
            n += t.IsAlive && ReferenceEquals(t.Target, obj) && !t.Target.IsDestroyed ? 1 : 0;
        }
        foreach (var t in _pending)
        {
            n += t.IsAlive && ReferenceEquals(t.Target, obj) && !t.Target.IsDestroyed ? 1 : 0;
        }
        return n;
    }

    public void ForgetDestroyed(EngineRuntime engine)
    {
        static bool OnDestroyed(Tween t)
        {
            if (t.Target.IsDestroyed)
            {
                // Marked as well as removed, so code still holding the tween sees it is no longer
                // alive.
                t.Cancel();
                return true;
            }
            return false;
        }
        _tweens.RemoveAll(OnDestroyed);
        _pending.RemoveAll(OnDestroyed);
    }

    public void Shutdown(EngineRuntime engine)
    {
        _tweens.Clear();
        _pending.Clear();
    }
}
