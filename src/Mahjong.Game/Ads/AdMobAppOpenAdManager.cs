namespace Mahjong.Game.Ads;

/// <summary>The app-open ad manager: the signal that asks for an app-open ad to be loaded.</summary>
public class AdMobAppOpenAdManager
{
    /// <summary>Set true to ask for an app-open ad to be loaded on a later frame.</summary>
    public static bool shouldLoadAppOpenAdSignalReceived;

    /// <summary>The class's statics back to their declared values.</summary>
    internal static void ResetStatics() => shouldLoadAppOpenAdSignalReceived = false;
}
