using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>The proxy to the platform's game services (sign-in, leaderboards, achievements), which stay inert here. One is kept across scenes from the first scene on.</summary>
public class GameServicesManager : Component
{
    public static ref GameServicesManager? mInstance => ref S.mInstance;

    public static GameServicesManager? Instance => IsAlive(mInstance) ? mInstance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref mInstance);

    private static SessionState S => GameSession.Current.GameServicesManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public GameServicesManager? mInstance;
    }
}
