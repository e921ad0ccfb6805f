using System.Globalization;
using Mahjong.App.Demo;
using Mahjong.App.Display;
using Mahjong.Content;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.App;

internal static class Program
{
    private const string Usage =
        """
        Usage:
          Mahjong.App [serve] [--port N]
              play in a browser page served on 127.0.0.1 (port: --port, MAHJONG_PORT, or 5180; a free port when taken)
          Mahjong.App screenshot [--scene NAME] [--level N] [--size WxH] [--frames N] [--out FILE.png]
              run a scene headless for N frames (default 30) at the size (default 1280x720) and write what it shows;
              GameScene shows the shipped board of level N (default 1)
        """;

    private static async Task<int> Main(string[] args)
    {
        var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "serve";
        var options = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
        try
        {
            return command switch
            {
                "serve" => await ServeAsync(options).ConfigureAwait(false),
                "screenshot" => ScreenshotCommand.Run(ScreenshotCommand.Parse(options)),
                "help" or "--help" => Help(0),
                _ => Help(2),
            };
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return Help(2);
        }
    }

    private static int Help(int code)
    {
        (code == 0 ? Console.Out : Console.Error).WriteLine(Usage);
        return code;
    }

    private static async Task<int> ServeAsync(string[] args)
    {
        var display = new DisplayOptions();
        if (Environment.GetEnvironmentVariable("MAHJONG_PORT") is { Length: > 0 } fromEnvironment)
        {
            display.Port = ParsePort(fromEnvironment, "MAHJONG_PORT");
        }
        for (var i = 0; i < args.Length; i++)
        {
            display.Port = args[i] switch
            {
                "--port" when i + 1 < args.Length => ParsePort(args[++i], "--port"),
                _ => throw new ArgumentException($"Unknown option '{args[i]}'."),
            };
        }
        var log = new Logger();
        log.AddSink(new ConsoleLogSink());
        var engine = new EngineRuntime(new EngineSettings());
        using var dataFolder = DataFolderLock.TryAcquire(engine.Settings.PersistentDataPath, out var running);
        if (dataFolder is null)
        {
            await Console.Error.WriteLineAsync(running).ConfigureAwait(false);
            return 1;
        }
        engine.Logger.AddSink(new ConsoleLogSink());
        await using var app = await DisplayApp.StartAsync(display, engine, SetUp, assets => new EngineFrameSource(assets), log).ConfigureAwait(false);
        Console.WriteLine($"Mahjong is running. Open this address in your browser (Ctrl+C stops the game):\n  {app.Server.Address}");
        await Task.WhenAny(app.Server.WaitForShutdownAsync(), app.QuitRequested).ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
        Console.WriteLine("Mahjong has stopped.");
        return 0;
    }

    /// <summary>The scenes and content the program knows, with the board of a level ready for the board scene.</summary>
    internal static void SetUpScenes(EngineRuntime engine, int level = 1)
    {
        engine.Scenes.Catalog.Register(DemoScene.Name, DemoScene.Build);
        var settings = GameContent.Register(engine, SkiaBoardThumbnailSource.For(engine));
        using var scope = engine.MakeCurrent();
        if (!GameContent.SelectLevel(settings, level))
        {
            Log.Warning($"Program::SetUpScenes there is no board for level {level}");
        }
    }

    internal const string FirstScene = DemoScene.Name;

    private static void SetUp(EngineRuntime engine)
    {
        SetUpScenes(engine, level: 1);
        engine.Scenes.LoadScene(FirstScene);
    }

    private static int ParsePort(string text, string source) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 0 and <= 65535
            ? port
            : throw new ArgumentException($"{source}: '{text}' is not a port number (0 to 65535).");
}
