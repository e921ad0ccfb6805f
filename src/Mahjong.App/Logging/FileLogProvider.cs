using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Mahjong.App.Logging;

/// <summary>
/// The whole log in a file: every entry with its time, level and category, exceptions with their trace.
/// A file grown past <see cref="RollOverBytes"/> is moved aside to one ".old" copy when the program starts.
/// </summary>
internal sealed class FileLogProvider : ILoggerProvider
{
    public const long RollOverBytes = 1 << 20;

    private readonly Lock _lock = new();
    private readonly StreamWriter _writer;

    /// <exception cref="IOException">The folder or the file cannot be made or opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public FileLogProvider(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (new FileInfo(path) is { Exists: true, Length: > RollOverBytes })
        {
            File.Move(path, System.IO.Path.ChangeExtension(path, ".old" + System.IO.Path.GetExtension(path)), overwrite: true);
        }
        // Another copy of the program may be writing the same file (and then refuse to run): append, share.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (_lock)
        {
            _writer.Dispose();
        }
    }

    private void Write(string category, LogLevel level, string message, Exception? exception)
    {
        var time = TimeProvider.System.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{time} {Name(level)} {category}: {message}";
        if (exception is not null)
        {
            line += Environment.NewLine + exception;
        }
        lock (_lock)
        {
            try
            {
                _writer.WriteLine(line);
            }
            catch (ObjectDisposedException)
            {
                // An entry written while the program shuts down.
            }
        }
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info ",
        LogLevel.Warning => "warn ",
        LogLevel.Error => "error",
        _ => "crit ",
    };

    private sealed class FileLogger(FileLogProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                provider.Write(category, logLevel, formatter(state, exception), exception);
            }
        }
    }
}
