using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>The relay of the ads service's signals: it asks for the next ad on a later frame than the signal came. One is kept across scenes from the first scene on.</summary>
public class AdMobListener : Component
{
    public static ref AdMobListener? instance => ref S.instance;

    public static AdMobListener? Instance => IsAlive(instance) ? instance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    private static SessionState S => GameSession.Current.AdMobListener;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdMobListener? instance;
    }
}
