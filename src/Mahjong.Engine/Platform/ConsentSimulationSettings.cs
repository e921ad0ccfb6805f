namespace Mahjong.Engine.Platform;

/// <summary>How the in-process consent service behaves: the player's geography and answers, delays, failures.</summary>
public sealed class ConsentSimulationSettings
{
    /// <summary>Whether the device is in a region where consent is required.</summary>
    public bool InConsentRegion { get; set; }

    public ConsentFormOutcome FormOutcome { get; set; } = ConsentFormOutcome.Answered;

    /// <summary>Real seconds until an update answers.</summary>
    public float UpdateDelaySeconds { get; set; } = 0.3f;

    /// <summary>Real seconds a form stays up before the player's answer.</summary>
    public float FormSeconds { get; set; } = 1f;

    public bool UpdateFails { get; set; }

    /// <summary>An update never answers (a dead network), for time-out handling.</summary>
    public bool UpdateNeverAnswers { get; set; }

    public bool FormLoadFails { get; set; }
}
