using Mahjong.App.Display;
using Mahjong.App.Logging;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Mahjong.App.Tests;

public sealed class LogSetupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-log-").FullName;
    private readonly StringWriter _console = new();

    private string LogFile => Path.Combine(_folder, Program.LogFileName);

    public void Dispose()
    {
        _console.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_taken_port_is_one_line_on_the_console_and_the_whole_trace_in_the_file()
    {
        await using var first = await TestDisplay.StartAsync();
        string console;
        using (var logging = new LogSetup(MsLogLevel.Information, _console, LogFile))
        {
            var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = _folder });
            var log = new Logger();
            log.AddSink(logging.EngineSink);
            var options = new DisplayOptions { Port = first.App.Server.Port, LoggerFactory = logging.Factory };
            await using var second = await DisplayApp.StartAsync(options, engine, _ => { }, _ => new EmptyFrameSource(), log);
            console = _console.ToString();
            Assert.NotEqual(first.App.Server.Port, second.Server.Port);
        }

        Assert.Contains($"port {first.App.Server.Port} is not free", Assert.Single(Lines(console)), StringComparison.Ordinal);
        var file = await ReadSharedAsync(LogFile);
        Assert.Contains("address already in use", file, StringComparison.Ordinal);
        Assert.Contains("   at ", file, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(MsLogLevel.Information, true)]
    [InlineData(MsLogLevel.Warning, false)]
    public async Task The_engine_logs_everything_at_the_level_to_the_file_and_only_what_went_wrong_to_the_console(MsLogLevel level, bool infoInFile)
    {
        using (var logging = new LogSetup(level, _console, LogFile))
        {
            var engine = new Logger();
            engine.AddSink(logging.EngineSink);
            engine.Write(Engine.Logging.LogLevel.Info, "Board::Build the layout text\n<layout/>");
            engine.Write(Engine.Logging.LogLevel.Warning, "Store::Load damaged\nsecond line");
        }

        Assert.Equal("[warn] Store::Load damaged", Assert.Single(Lines(_console.ToString())));
        var file = await ReadSharedAsync(LogFile);
        Assert.Equal(infoInFile, file.Contains("Board::Build the layout text", StringComparison.Ordinal));
        Assert.Contains("second line", file, StringComparison.Ordinal);
    }

    private static async Task<string> ReadSharedAsync(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return await reader.ReadToEndAsync();
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
