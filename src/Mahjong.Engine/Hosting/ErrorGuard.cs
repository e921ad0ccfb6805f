using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Hosting;

/// <summary>Sorts logged errors into expected and unexpected, from any thread.</summary>
internal sealed class ErrorGuard : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<Expectation> _open = [];
    private readonly List<LogEntry> _unexpected = [];

    public void Write(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error)
        {
            return;
        }
        lock (_lock)
        {
            var expected = false;
            foreach (var e in _open)
            {
                if (entry.Message.Contains(e.Fragment, StringComparison.Ordinal))
                {
                    e.Seen = true;
                    expected = true;
                }
            }
            if (!expected)
            {
                _unexpected.Add(entry);
            }
        }
    }

    /// <summary>Opens an expectation; a required one fails its end when no matching error came.</summary>
    public IDisposable Expect(string fragment, bool required)
    {
        var expectation = new Expectation(this, fragment) { Seen = !required };
        lock (_lock)
        {
            _open.Add(expectation);
        }
        return expectation;
    }

    public IReadOnlyList<LogEntry> TakeUnexpected()
    {
        lock (_lock)
        {
            // Asked after every frame: nothing is made when there is nothing to take, so a bench measures the game.
            if (_unexpected.Count == 0)
            {
                return [];
            }
            var taken = _unexpected.ToList();
            _unexpected.Clear();
            return taken;
        }
    }

    /// <summary>Ends every expectation still open; returns the fragments of those that saw no error.</summary>
    public List<string> EndAll()
    {
        lock (_lock)
        {
            return [.. _open.ToArray().Where(End).Select(e => e.Fragment)];
        }
    }

    /// <summary>Ends one expectation; true when it was still open and saw no error.</summary>
    private bool End(Expectation expectation)
    {
        lock (_lock)
        {
            return _open.Remove(expectation) && !expectation.Seen;
        }
    }

    private sealed class Expectation(ErrorGuard guard, string fragment) : IDisposable
    {
        public string Fragment { get; } = fragment;

        public bool Seen { get; set; }

        public void Dispose()
        {
            if (guard.End(this))
            {
                throw new InvalidOperationException($"Expected an error containing \"{Fragment}\"; none was logged.");
            }
        }
    }
}
