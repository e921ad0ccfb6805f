using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>A kept object of the ads layer with no behaviour of its own. One is kept across scenes from the first scene on.</summary>
public class AdsController : Component
{
    public static ref AdsController? instance => ref S.instance;

    public static AdsController? Instance => IsAlive(instance) ? instance : null;

    /// <summary>Nothing reads or writes it.</summary>
    public static ref bool isAdVisible => ref S.isAdVisible;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    private static SessionState S => GameSession.Current.AdsController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdsController? instance;
        public bool isAdVisible;
    }
}
