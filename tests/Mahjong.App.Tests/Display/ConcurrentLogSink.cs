/*
 * Gathers log entries in a concurrent queue, so server threads can write while a test reads.
 */
using System.Collections.Concurrent;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Tests.Display;

/// <summary>A log sink the server's threads and the test can share.</summary>
public sealed class ConcurrentLogSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    /// <summary>
    /// Enumerating gives a snapshot; later writes do not disturb it.
    /// </summary>
    public IEnumerable<LogEntry> Entries => _entries;

    public void Write(LogEntry entry) => _entries.Enqueue(entry);

    /// <summary>
    /// Case matters in the fragment; a null level matches all levels.
    /// </summary>
    public bool Contains(string fragment, LogLevel? level = null) =>
        _entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));
}
