using Mahjong.Engine;

namespace Mahjong.Game.Online;

/// <summary>The version check's object: it asks the game's server whether a newer version is in the store. One is kept across scenes from the first scene on.</summary>
public class CheckLatestVersion : Component
{
    public static ref CheckLatestVersion? instance => ref S.instance;

    public static CheckLatestVersion? Instance => IsAlive(instance) ? instance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    private static SessionState S => GameSession.Current.CheckLatestVersion;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public CheckLatestVersion? instance;
    }
}
