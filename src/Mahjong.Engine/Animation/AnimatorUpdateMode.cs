namespace Mahjong.Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Normal,

    /// <summary>Real time: runs while the game is paused.</summary>
    UnscaledTime,
}
