namespace Mahjong.Engine;

/// <summary>What a repeating tween does at the end of each run.</summary>
public enum LoopType
{
    /// <summary>Starts again from the start value.</summary>
    Restart,

    /// <summary>Runs back to the start value, then forward again.</summary>
    PingPong,
}
