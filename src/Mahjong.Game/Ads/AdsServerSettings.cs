using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>The older ads-only configuration, fetched once per run. One is kept across scenes from the first scene on.</summary>
public class AdsServerSettings : Component
{
    public static ref AdsServerSettings? instance => ref S.instance;

    public static AdsServerSettings? Instance => IsAlive(instance) ? instance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    private static SessionState S => GameSession.Current.AdsServerSettings;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdsServerSettings? instance;
    }
}
