using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Messaging;

namespace Mahjong.Game.Ads;

/// <summary>
/// Latches the end of an interstitial (closed, failed to show, or nothing shown) and on its next frame relays it to
/// the screen that asked for it and to the handler set in the scene, each as the message
/// "OnInterstitialClosedSignalFromListener". Several latches before one frame give one relay. One is kept across
/// scenes from the first scene on.
/// </summary>
public class InterstitialAdListener : Component
{
    public const string ClosedMessage = "OnInterstitialClosedSignalFromListener";

    public static ref InterstitialAdListener? instance => ref S.instance;

    public static InterstitialAdListener? Instance => IsAlive(instance) ? instance : null;

    public SceneObject? handler;

    /// <summary>The screen that asked for the interstitial (a screen controller); forgotten at every scene unload.</summary>
    public Component? screenController;
    public bool isSignalReceived;
    public bool shouldLoadInterstitialWhenClosed;

    public override void OnCreated()
    {
        if (Singleton.KeepFirst(this, ref instance) && Engine is { } engine)
        {
            engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
            engine.Scenes.SceneUnloaded += OnSceneUnloaded;
        }
    }

    public override void OnDestroyed()
    {
        if (Engine is { } engine)
        {
            engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
        }
    }

    public void OnSceneUnloaded(Scene scene)
    {
        Log.Debug("InterstitialAdListener::OnSceneUnloaded() from " + scene.Name);
        handler = null;
        screenController = null;
    }

    public virtual void OnInterstitialClosed()
    {
        Log.Debug("InterstitialAdListener::OnInterstitialClosed()");
        isSignalReceived = true;
    }

    public override void OnEveryFrame()
    {
        if (!isSignalReceived)
        {
            return;
        }
        isSignalReceived = false;
        FireOnInterstitialClosedSignalFromListener();
        if (shouldLoadInterstitialWhenClosed)
        {
            AdMobController.CreateFullscreen();
        }
        Log.Debug("InterstitialAdListener relayed the interstitial's end");
    }

    /// <summary>Relays the end of an interstitial now; a missing handler or screen simply gets nothing.</summary>
    public static void FireOnInterstitialClosedSignalFromListener()
    {
        if (Instance is not { } listener)
        {
            return;
        }
        if (listener.handler is { IsDestroyed: false } target)
        {
            Log.Debug("InterstitialAdListener relaying to " + target.Name);
            target.SendMessage(ClosedMessage);
        }
        if (IsAlive(listener.screenController))
        {
            Log.Debug("InterstitialAdListener relaying to " + listener.screenController!.Name);
            MessageDispatcher.Deliver(listener.screenController, ClosedMessage, null);
        }
    }

    private static SessionState S => GameSession.Current.InterstitialAdListener;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public InterstitialAdListener? instance;
    }
}
