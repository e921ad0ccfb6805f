namespace Mahjong.Engine.Logging;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    /// <summary>Routine steps, for following the game closely; below what the program keeps by default.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
