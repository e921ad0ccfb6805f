namespace Mahjong.Engine.Platform;

/// <summary>How a simulated viewing of a rewarded ad ends.</summary>
public enum AdViewingOutcome
{
    RewardEarned,
    ClosedEarly,
}
