using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>The ads facade: the class-level switches the board and its screen read.</summary>
public class AdMobController : Component
{
    /// <summary>True while the app wants the banner shown.</summary>
    public static ref bool isBannerSetToVisibleByApp => ref S.isBannerSetToVisibleByApp;

    /// <summary>The banner is the adaptive kind, whose height depends on the screen.</summary>
    public static ref bool USE_ADAPTIVE_BANNER => ref S.USE_ADAPTIVE_BANNER;

    private static SessionState S => GameSession.Current.AdMobController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public bool isBannerSetToVisibleByApp;
        public bool USE_ADAPTIVE_BANNER = true;
    }
}
