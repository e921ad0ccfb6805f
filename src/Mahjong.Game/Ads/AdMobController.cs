using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>The ads facade: the class-level switches the board and its screen read.</summary>
public class AdMobController : Component
{
    /// <summary>True while the app wants the banner shown.</summary>
    public static bool isBannerSetToVisibleByApp;

    /// <summary>The banner is the adaptive kind, whose height depends on the screen.</summary>
    public static bool USE_ADAPTIVE_BANNER = true;

    /// <summary>The class's statics back to their declared values.</summary>
    internal static void ResetStatics()
    {
        isBannerSetToVisibleByApp = false;
        USE_ADAPTIVE_BANNER = true;
    }
}
