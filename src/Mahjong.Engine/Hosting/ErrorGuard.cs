using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Hosting;

/// <summary>Sorts logged errors into expected and unexpected, from any thread.</summary>
internal sealed class ErrorGuard : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<Expectation> _active = [];
    private readonly List<string> _unmet = [];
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
            foreach (var e in _active)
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

    public IDisposable Expect(string fragment, bool required)
    {
        var expectation = new Expectation(this, fragment) { Seen = !required };
        lock (_lock)
        {
            _active.Add(expectation);
        }
        return expectation;
    }

    public List<LogEntry> TakeUnexpected()
    {
        lock (_lock)
        {
            var taken = _unexpected.ToList();
            _unexpected.Clear();
            return taken;
        }
    }

    /// <summary>Ends every expectation still open; returns those, closed or open, that saw no error.</summary>
    public List<string> TakeUnmet()
    {
        lock (_lock)
        {
            foreach (var e in _active.ToArray())
            {
                End(e);
            }
            var taken = _unmet.ToList();
            _unmet.Clear();
            return taken;
        }
    }

    private void End(Expectation expectation)
    {
        lock (_lock)
        {
            if (_active.Remove(expectation) && !expectation.Seen)
            {
                _unmet.Add(expectation.Fragment);
            }
        }
    }

    private sealed class Expectation(ErrorGuard guard, string fragment) : IDisposable
    {
        public string Fragment { get; } = fragment;

        public bool Seen { get; set; }

        public void Dispose()
        {
            guard.End(this);
            if (guard.TakeUnmetOf(this))
            {
                throw new InvalidOperationException($"Expected an error containing \"{Fragment}\"; none was logged.");
            }
        }
    }

    private bool TakeUnmetOf(Expectation expectation)
    {
        lock (_lock)
        {
            return _unmet.Remove(expectation.Fragment);
        }
    }
}
