using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>The relay of the interstitial's close to the screen that showed it. One is kept across scenes from the first scene on.</summary>
public class InterstitialAdListener : Component
{
    public static ref InterstitialAdListener? instance => ref S.instance;

    public static InterstitialAdListener? Instance => IsAlive(instance) ? instance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    private static SessionState S => GameSession.Current.InterstitialAdListener;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public InterstitialAdListener? instance;
    }
}
