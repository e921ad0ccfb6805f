/*
 * Drives playback for one engine. Players add themselves on activation and remove themselves on
 * deactivation, and after a frame each registered player that is active is advanced. Animators go
 * before legacy animations, so where both drive one property the animation writes last. An
 * exception from one player is logged and the rest still run.
 */
namespace Mahjong.Engine;

/// <summary>Advances the animators and legacy animations of one engine after every frame, after the tweens.</summary>
internal sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = [];
    private readonly List<Animation> _animations = [];

    public void Add(Animator a)
    {
        // A player listed twice would be advanced twice per frame.
        if (!_animators.Contains(a))
        {
            _animators.Add(a);
        }
    }

    public void Remove(Animator a) => _animators.Remove(a);

    public void Add(Animation a)
    {
        if (!_animations.Contains(a))
        {
            _animations.Add(a);
        }
    }

    public void Remove(Animation a) => _animations.Remove(a);

    public void AfterEveryFrame(EngineRuntime engine)
    {
        var scaled = engine.Time.DeltaTime;
        var unscaled = engine.Time.UnscaledDeltaTime;
        // Lent snapshots and no closures: this runs every frame for every animated object.
        var animators = ListPool<Animator>.Rent();
        animators.AddRange(_animators);
        foreach (var a in animators)
        {
            // Checked just before the call, since an earlier player's events may have deactivated
            // this one while it is still in the snapshot. One added meanwhile waits for the next
            // frame.
            if (a.IsActiveAndEnabled)
            {
                try
                {
                    a.Advance(scaled, unscaled);
                }
                catch (Exception e)
                {
                    Logging.Log.Exception(e, a);
                }
            }
        }
        ListPool<Animator>.Return(animators);
        var animations = ListPool<Animation>.Rent();
        animations.AddRange(_animations);
        foreach (var a in animations)
        {
            if (a.IsActiveAndEnabled)
            {
                try
                {
                    a.Advance(scaled);
                }
                catch (Exception e)
                {
                    Logging.Log.Exception(e, a);
                }
            }
        }
        ListPool<Animation>.Return(animations);
    }
}
