namespace Mahjong.Engine.Logging;

/// <summary>Receives every log entry written through an engine's log.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
