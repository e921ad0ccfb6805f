/*
 * Names the kinds of ad; AppOpenAd hands its own kind to its base constructor.
 */
namespace Mahjong.Engine.Platform;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}
