using Mahjong.Engine.Platform;

namespace Mahjong.Game.Ads;

/// <summary>
/// The publisher account's application and ad unit identifiers, deployment settings. The defaults are the ads
/// service's published test units, so a build without its own identifiers asks for test ads only.
/// </summary>
public static class AdUnitSettings
{
    public static ref string AdMobAndroidAppId => ref S.AdMobAndroidAppId;
    public static ref string AdMobIOSAppId => ref S.AdMobIOSAppId;
    public static ref string AdMobAndroidBannerId => ref S.AdMobAndroidBannerId;
    public static ref string AdMobAndroidInterstitialId => ref S.AdMobAndroidInterstitialId;
    public static ref string AdMobAndroidRewardedId => ref S.AdMobAndroidRewardedId;
    public static ref string AdMobAndroidRewardedInterstitialId => ref S.AdMobAndroidRewardedInterstitialId;
    public static ref string AdMobAndroidAppOpenId => ref S.AdMobAndroidAppOpenId;
    public static ref string AdMobIOSBannerId => ref S.AdMobIOSBannerId;
    public static ref string AdMobIOSInterstitialId => ref S.AdMobIOSInterstitialId;
    public static ref string AdMobIOSRewardedId => ref S.AdMobIOSRewardedId;
    public static ref string AdMobIOSRewardedInterstitialId => ref S.AdMobIOSRewardedInterstitialId;
    public static ref string AdMobIOSAppOpenId => ref S.AdMobIOSAppOpenId;

    private static SessionState S => GameSession.Current.AdUnitSettings;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public string AdMobAndroidAppId = "";
        public string AdMobIOSAppId = "";
        public string AdMobAndroidBannerId = TestAdUnitIds.Banner;
        public string AdMobAndroidInterstitialId = TestAdUnitIds.Interstitial;
        public string AdMobAndroidRewardedId = TestAdUnitIds.Rewarded;
        public string AdMobAndroidRewardedInterstitialId = TestAdUnitIds.RewardedInterstitial;
        public string AdMobAndroidAppOpenId = TestAdUnitIds.AppOpen;
        public string AdMobIOSBannerId = TestAdUnitIds.Banner;
        public string AdMobIOSInterstitialId = TestAdUnitIds.Interstitial;
        public string AdMobIOSRewardedId = TestAdUnitIds.Rewarded;
        public string AdMobIOSRewardedInterstitialId = TestAdUnitIds.RewardedInterstitial;
        public string AdMobIOSAppOpenId = TestAdUnitIds.AppOpen;
    }
}
