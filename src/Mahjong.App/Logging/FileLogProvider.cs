using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Mahjong.App.Logging;

/// <summary>
/// The whole log in a file: every entry with its time, level and category, exceptions with their trace.
/// A file grown past <see cref="RollOverBytes"/> is moved aside to one ".old" copy, when the program starts
/// and as soon as it grows past it while the program runs, so the two never hold much more than twice that.
/// </summary>
internal sealed class FileLogProvider : ILoggerProvider
{
    public const long RollOverBytes = 1 << 20;

    private readonly Lock _lock = new();
    private readonly long _rollOverBytes;
    private StreamWriter _writer;
    private bool _rollFailed;

    /// <exception cref="IOException">The folder or the file cannot be made or opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public FileLogProvider(string path, long rollOverBytes = RollOverBytes)
    {
        Path = path;
        _rollOverBytes = rollOverBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (new FileInfo(path) is { Exists: true } file && file.Length > rollOverBytes)
        {
            File.Move(path, OldPath, overwrite: true);
        }
        _writer = Open(path);
    }

    public string Path { get; }

    /// <summary>Where the file is moved when it has grown too long.</summary>
    public string OldPath => System.IO.Path.ChangeExtension(Path, ".old" + System.IO.Path.GetExtension(Path));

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
                if (!_rollFailed && _writer.BaseStream.Position > _rollOverBytes)
                {
                    Roll();
                }
            }
            catch (ObjectDisposedException)
            {
                // An entry written while the program shuts down.
            }
        }
    }

    // Another copy of the program may be writing the same file (and then refuse to run): append, share.
    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };

    /// <summary>The full file moved aside and a new one begun; a file that cannot be moved is written on.</summary>
    private void Roll()
    {
        try
        {
            _writer.Dispose();
            File.Move(Path, OldPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing on beats losing entries; the next start tries the move again.
            _rollFailed = true;
        }
        try
        {
            _writer = Open(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder has gone or become read-only: the entries after this one go nowhere.
            _writer = StreamWriter.Null;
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
