namespace Mahjong.Engine.Platform;

/// <summary>
/// How the in-process ads service behaves. By default nothing fills, so a player sees no ads; the
/// demonstration setting fills every request with a plain demonstration ad.
/// </summary>
public sealed class AdsSimulationSettings
{
    /// <summary>The variable of the served game that sets the simulation (see <see cref="FromText"/>).</summary>
    public const string EnvironmentVariable = "MAHJONG_TEST_ADS";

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

    /// <summary>Real seconds a loaded full-screen ad can be shown; 0 for no limit.</summary>
    public float AdLifetimeSeconds { get; set; }

    /// <summary>Seed of the fill draws, kept apart from the game's random source.</summary>
    public int Seed { get; set; } = 7;

    /// <summary>
    /// The behaviour a text names: "fill" (every request fills and rewarded ads are watched to their end),
    /// "close-early" (they fill but are closed before their end), "show-fails" (they fill but fail to show),
    /// "expire" (they fill but can no longer be shown 30 seconds after loading), and "fail" or nothing (no ad ever).
    /// Anything else gives no ads and a message saying so.
    /// </summary>
    public static AdsSimulationSettings FromText(string? text, out string? problem)
    {
        problem = null;
        var settings = new AdsSimulationSettings();
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "" or "fail":
                break;
            case "fill":
                settings.FillRate = 1f;
                break;
            case "close-early" or "closeearly":
                settings.FillRate = 1f;
                settings.ViewingOutcome = AdViewingOutcome.ClosedEarly;
                break;
            case "show-fails":
                settings.FillRate = 1f;
                settings.ShowFails = true;
                break;
            case "expire":
                settings.FillRate = 1f;
                settings.AdLifetimeSeconds = 30f;
                break;
            default:
                problem = EnvironmentVariable + "='" + text + "' is not fill, fail, close-early, show-fails or expire; no ads will fill.";
                break;
        }
        return settings;
    }
}
