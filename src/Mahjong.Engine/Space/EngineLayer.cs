using System.Runtime.CompilerServices;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// The space, picture, physics, input, tween and animation systems of one engine, installed together on
/// first use so that their order within a frame never depends on which of them was touched first:
/// touch dispatch (before every frame), physics (fixed step), tweens, then animation and particles
/// (after every frame), then the frame builder (frame ended).
/// </summary>
internal sealed class EngineLayer
{
    private static readonly ConditionalWeakTable<EngineRuntime, EngineLayer> Layers = new();

    private EngineLayer(EngineRuntime engine)
    {
        Touch = engine.AddSystem(new TouchDispatcher());
        Physics = engine.AddSystem(new PhysicsWorld());
        Tweens = engine.AddSystem(new TweenSystem());
        Animation = engine.AddSystem(new AnimationSystem());
        Renderers = engine.AddSystem(new RenderRegistry());
        Frames = engine.AddSystem(new FrameBuilder());
    }

    public CameraRegistry Cameras { get; } = new();

    public TouchDispatcher Touch { get; }

    public PhysicsWorld Physics { get; }

    public TweenSystem Tweens { get; }

    public AnimationSystem Animation { get; }

    public RenderRegistry Renderers { get; }

    public FrameBuilder Frames { get; }

    public static EngineLayer For(EngineRuntime engine)
    {
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return Layers.GetValue(engine, static e => new EngineLayer(e));
    }

    /// <summary>The layer of an engine that has one already; none otherwise (nothing is installed).</summary>
    public static EngineLayer? Existing(EngineRuntime? engine) =>
        engine is not null && Layers.TryGetValue(engine, out var layer) ? layer : null;
}
