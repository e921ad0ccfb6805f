/*
 * Appends every entry, whatever its level, to one list that the queries filter.
 */
namespace Mahjong.Engine.Logging;

/// <summary>Keeps entries in memory so tests can assert on what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>
    /// Filtered again at each enumeration, so a kept result also shows later errors.
    /// </summary>
    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => _entries.Where(e => e.Level == LogLevel.Warning);

    public void Write(LogEntry entry) => _entries.Add(entry);

    /// <summary>
    /// Case-sensitive, on the message alone; a null level matches all levels.
    /// </summary>
    public bool Contains(string fragment, LogLevel? level = null) =>
        _entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();
}
