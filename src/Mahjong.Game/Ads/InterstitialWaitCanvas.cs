using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>The please-wait cover over the screen while a full-screen ad is prepared. One is kept across scenes from the first scene on.</summary>
public class InterstitialWaitCanvas : Component
{
    public static ref InterstitialWaitCanvas? instance => ref S.instance;

    public static InterstitialWaitCanvas? Instance => IsAlive(instance) ? instance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    private static SessionState S => GameSession.Current.InterstitialWaitCanvas;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public InterstitialWaitCanvas? instance;
    }
}
