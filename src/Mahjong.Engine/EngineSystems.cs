using Mahjong.Engine.Audio;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;

namespace Mahjong.Engine;

/// <summary>
/// Every system of one engine, installed when the engine is made and run in the order they are declared
/// here within each phase of <see cref="EngineRuntime.Tick"/>, whichever of them code touches first.
/// </summary>
internal sealed class EngineSystems
{
    public EngineSystems(EngineRuntime engine)
    {
        // Before every frame: platform answers first, then the pointer as the world sees it, then as the interface sees it.
        Ads = engine.AddSystem(new MobileAdsService(engine));
        Consent = engine.AddSystem(new ConsentService(engine));
        Touch = engine.AddSystem(new TouchDispatcher());
        UiInput = engine.AddSystem(new UiInputSystem(engine));
        // Fixed step.
        Physics = engine.AddSystem(new PhysicsWorld());
        // After every frame: everything that moves or resizes, then the layout that reacts to it.
        Tweens = engine.AddSystem(new TweenSystem());
        Animation = engine.AddSystem(new AnimationSystem());
        Renderers = engine.AddSystem(new RenderRegistry());
        Canvases = engine.AddSystem(new CanvasUpdateSystem());
        // Frame ended: the frame is final.
        Frames = engine.AddSystem(new FrameBuilder());
        Frames.AddContributor(new CanvasFrameContributor(Canvases));
        // No phase of their own; shut down with the engine.
        Audio = engine.AddSystem(new AudioSystem());
        Resources = engine.AddSystem(new ResourceRegistry());
        Platform = engine.AddSystem(new PlatformInfo());
        Browser = engine.AddSystem(new BrowserService(engine));
    }

    public CameraRegistry Cameras { get; } = new();

    public MobileAdsService Ads { get; }

    public ConsentService Consent { get; }

    public TouchDispatcher Touch { get; }

    public UiInputSystem UiInput { get; }

    public PhysicsWorld Physics { get; }

    public TweenSystem Tweens { get; }

    public AnimationSystem Animation { get; }

    public RenderRegistry Renderers { get; }

    public CanvasUpdateSystem Canvases { get; }

    public FrameBuilder Frames { get; }

    public AudioSystem Audio { get; }

    public ResourceRegistry Resources { get; }

    public PlatformInfo Platform { get; }

    public BrowserService Browser { get; }

    /// <summary>The systems of a live engine.</summary>
    public static EngineSystems For(EngineRuntime engine)
    {
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return engine.Systems;
    }

    /// <summary>The systems of an engine, if there is one.</summary>
    public static EngineSystems? Of(EngineRuntime? engine) => engine?.Systems;
}
