/*
 * Stamps each message with the current frame number and passes one shared entry to the sinks in
 * the order they were added.
 */
namespace Mahjong.Engine.Logging;

/// <summary>An engine's log: fans entries out to its sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Func<int> _frame;

    public Logger(Func<int>? frame = null)
    {
        // Without a frame source, entries carry frame 0.
        _frame = frame ?? (() => 0);
    }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context, _frame());
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }
    }
}
