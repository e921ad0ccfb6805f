using Mahjong.Engine.Logging;
using Microsoft.Extensions.Logging;
using EngineLevel = Mahjong.Engine.Logging.LogLevel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Mahjong.App.Logging;

/// <summary>
/// The program's one log: the engine's entries and the web server's go through the same providers at one
/// level. The file (when there is one) gets everything; the console only what went wrong, one line each.
/// </summary>
internal sealed class LogSetup : IDisposable
{
    /// <summary>The category of the engine's and the game's own entries.</summary>
    public const string GameCategory = "Mahjong";

    private readonly ILoggerProvider[] _providers;
    private readonly ILoggerFactory _factory;

    public LogSetup(LogLevel level, TextWriter console, string? file = null)
    {
        Level = level;
        File = file is null ? null : new FileLogProvider(file);
        _providers = File is null ? [new ConsoleLineLogProvider(console)] : [new ConsoleLineLogProvider(console), File];
        // Made directly rather than through a service container, which would cost the start a few dozen milliseconds.
        _factory = new LoggerFactory(_providers, new LoggerFilterOptions { MinLevel = level });
        EngineSink = new ExtensionsLogSink(_factory.CreateLogger(GameCategory));
    }

    public LogLevel Level { get; }

    public FileLogProvider? File { get; }

    /// <summary>Hands the engine's entries to the providers.</summary>
    public ILogSink EngineSink { get; }

    /// <summary>The providers at this level, for the web server's entries.</summary>
    public ILoggerFactory Factory => _factory;

    public void Dispose()
    {
        _factory.Dispose();
        foreach (var provider in _providers)
        {
            provider.Dispose();
        }
    }

    private sealed class ExtensionsLogSink(ILogger logger) : ILogSink
    {
        public void Write(LogEntry entry)
        {
            var level = entry.Level switch
            {
                EngineLevel.Error => LogLevel.Error,
                EngineLevel.Warning => LogLevel.Warning,
                EngineLevel.Info => LogLevel.Information,
                _ => LogLevel.Debug,
            };
            if (logger.IsEnabled(level))
            {
#pragma warning disable CA2254 // The engine's entries are finished text, not message templates.
                logger.Log(level, "{Entry}", entry.ToString());
#pragma warning restore CA2254
            }
        }
    }
}
