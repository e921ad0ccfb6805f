namespace Mahjong.Engine.Platform;

/// <summary>
/// How the in-process ads service behaves. By default nothing fills, so a player sees no ads; the
/// demonstration setting fills every request with a plain demonstration ad.
/// </summary>
public sealed class AdsSimulationSettings
{
    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public float FillRate { get; set; }

    /// <summary>Fill every request with the demonstration ad, whatever the fill rate.</summary>
    public bool DemonstrationAds { get; set; }

    /// <summary>Real seconds from a load request to its callback.</summary>
    public float LoadDelaySeconds { get; set; } = 0.5f;

    /// <summary>Loads fail with a network error instead of filling or not.</summary>
    public bool LoadFails { get; set; }

    /// <summary>Full-screen ads fail to show.</summary>
    public bool ShowFails { get; set; }

    /// <summary>The start of the service fails (it can be started again).</summary>
    public bool StartFails { get; set; }

    /// <summary>Real seconds a full-screen ad stays up.</summary>
    public float ViewSeconds { get; set; } = 1f;

    public AdViewingOutcome ViewingOutcome { get; set; } = AdViewingOutcome.RewardEarned;

    /// <summary>What a rewarded viewing earns.</summary>
    public Reward Reward { get; set; } = new("coins", 1);

    /// <summary>Seed of the fill draws, kept apart from the game's random source.</summary>
    public int Seed { get; set; } = 7;
}
