namespace Mahjong.Engine.Platform;

/// <summary>
/// The test unit identifiers the simulated service publishes, one per format. Requests with them are
/// answered like any other, but their ads are marked as test ads.
/// </summary>
public static class TestAdUnitIds
{
    public const string Banner = "test-unit/banner";
    public const string Interstitial = "test-unit/interstitial";
    public const string Rewarded = "test-unit/rewarded";
    public const string RewardedInterstitial = "test-unit/rewarded-interstitial";
    public const string AppOpen = "test-unit/app-open";

    public static bool IsTestUnit(string unitId) => unitId.StartsWith("test-unit/", StringComparison.Ordinal);
}
