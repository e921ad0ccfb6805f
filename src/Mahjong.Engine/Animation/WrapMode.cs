namespace Mahjong.Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once and holds its last pose (a legacy animation stops and rewinds).</summary>
    Once,
    Loop,
    PingPong,

    /// <summary>Plays once and keeps playing its last pose.</summary>
    ClampForever,
}
