namespace Mahjong.Game.Ads;

/// <summary>The place of a second ad network: it never has an ad and its actions do nothing.</summary>
public static class NorvikAdsController
{
    public static bool IsFullscreenLoaded() => false;

    public static void LoadFullscreen()
    {
    }

    public static void ShowFullscreen()
    {
    }

    public static void HideBannerAd()
    {
    }

    public static void ShowTopBannerAd()
    {
    }

    public static void ShowBannerAd()
    {
    }
}
