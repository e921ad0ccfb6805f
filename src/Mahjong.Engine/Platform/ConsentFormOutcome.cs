namespace Mahjong.Engine.Platform;

/// <summary>What the simulated player does with a consent form.</summary>
public enum ConsentFormOutcome
{
    /// <summary>Makes a choice (agree or not): consent counts as obtained.</summary>
    Answered,

    /// <summary>Closes the form without a choice: consent stays required.</summary>
    Dismissed,
}
