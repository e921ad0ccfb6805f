using Microsoft.Extensions.Logging;

namespace Mahjong.App.Logging;

/// <summary>
/// What went wrong, one line per entry, on the console: the game's warnings and errors, and the web server's
/// errors. Exceptions show their message only (the log file has the whole trace). Failures to start the
/// server are left to the program, which says what it does about them.
/// </summary>
internal sealed class ConsoleLineLogProvider(TextWriter writer) : ILoggerProvider
{
    private readonly Lock _lock = new();

    public ILogger CreateLogger(string categoryName) => new ConsoleLineLogger(this, categoryName);

    public void Dispose()
    {
    }

    internal static bool Shows(string category, LogLevel level) =>
        category.StartsWith(LogSetup.GameCategory, StringComparison.Ordinal) ? level >= LogLevel.Warning
        : category.StartsWith("Microsoft.AspNetCore.Server.Kestrel", StringComparison.Ordinal)
            || category.StartsWith("Microsoft.Extensions.Hosting", StringComparison.Ordinal) ? false
        : level >= LogLevel.Error && level != LogLevel.None;

    private void Write(string line)
    {
        lock (_lock)
        {
            writer.WriteLine(line);
        }
    }

    private sealed class ConsoleLineLogger(ConsoleLineLogProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => Shows(category, logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var message = formatter(state, exception);
            // The engine's entries carry their own "[warn]"/"[error]" prefix.
            if (!category.StartsWith(LogSetup.GameCategory, StringComparison.Ordinal))
            {
                message = $"[{(logLevel >= LogLevel.Error ? "error" : "warn")}] {message}";
            }
            if (exception is not null)
            {
                message += $" ({exception.Message})";
            }
            provider.Write(OneLine(message));
        }
    }

    private static string OneLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
