namespace Mahjong.Engine;

/// <summary>Advances the animators and legacy animations of one engine after every frame, after the tweens.</summary>
internal sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = [];
    private readonly List<Animation> _animations = [];

    public void Add(Animator a)
    {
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
        foreach (var a in _animators.ToArray())
        {
            if (a.IsActiveAndEnabled)
            {
                EngineRuntime.SafeCall(a, c => ((Animator)c).Advance(scaled, unscaled));
            }
        }
        foreach (var a in _animations.ToArray())
        {
            if (a.IsActiveAndEnabled)
            {
                EngineRuntime.SafeCall(a, c => ((Animation)c).Advance(scaled));
            }
        }
    }
}
