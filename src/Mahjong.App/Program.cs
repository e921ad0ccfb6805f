using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Mahjong.App.Display;
using Mahjong.App.Logging;
using Mahjong.Content;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Game.Online;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Mahjong.App;

internal static class Program
{
    /// <summary>The full log of a served game, in the data folder.</summary>
    public const string LogFileName = "game.log";

    public const int DefaultPort = 5180;

    public const string PortVariable = "MAHJONG_PORT";

    /// <summary>What the log keeps unless told otherwise: the game's routine steps are below it.</summary>
    internal const LogLevel DefaultLogLevel = LogLevel.Information;

    /// <summary>The scene a served game opens: the start-up, which leads to the title.</summary>
    internal const string StartScene = FirstScene.Name;

    private static Task<int> Main(string[] args) => RunAsync(args, Console.Out, Console.Error);

    /// <summary>
    /// Parses and runs a command line. A bad command line or a failure is one line on <paramref name="error"/>
    /// and a non-zero code: 2 for the command line, 1 for what went wrong while running.
    /// </summary>
    internal static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        var result = BuildCommands(output, error).Parse(args);
        if (result.Action is ParseErrorAction)
        {
            await error.WriteLineAsync(CommandLineError(result)).ConfigureAwait(false);
            return 2;
        }
        try
        {
            // The web host stops on Ctrl+C itself; the parser's own handler would end the process under it.
            return await result.InvokeAsync(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null }).ConfigureAwait(false);
        }
        catch (CommandFailedException e)
        {
            await error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            await error.WriteLineAsync($"Mahjong stopped on an unexpected {e.GetType().Name}: {OneLine(e.Message)}").ConfigureAwait(false);
            return 1;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    internal static string CommandLineError(ParseResult result) =>
        $"{result.Errors[0].Message} See '{result.RootCommandResult.Command.Name} {CommandPath(result)}--help'.";

    private static string CommandPath(ParseResult result) =>
        result.CommandResult.Command is RootCommand ? "" : result.CommandResult.Command.Name + " ";

    private static RootCommand BuildCommands(TextWriter output, TextWriter error)
    {
        var level = new Option<LogLevel>("--log-level")
        {
            Description = "The least severe entry the log keeps, for the game and its web server alike: Trace, Debug, Information, Warning, Error, Critical or None.",
            DefaultValueFactory = _ => DefaultLogLevel,
            CustomParser = ParseLogLevel,
            Recursive = true,
        };
        var data = new Option<string>("--data")
        {
            Description = "The folder of the player's progress, preferences and the log.",
            DefaultValueFactory = _ => GameIdentity.DefaultDataFolder,
            HelpName = "FOLDER",
            Recursive = true,
        };
        var port = new Option<int>("--port")
        {
            Description = $"The port of the page on 127.0.0.1 ({PortVariable}, else {DefaultPort}); a free one when it is taken.",
            DefaultValueFactory = PortFromEnvironment,
            CustomParser = r => ParseNumber(r, "--port", 0, 65535, "a port number"),
            HelpName = "N",
        };

        var gameServer = new Option<Uri?>("--game-server")
        {
            Description = "The game's server (configuration, backup and restore, reports, policy pages), for example http://127.0.0.1:5190.",
            CustomParser = r => ParseServer(r, "--game-server"),
            HelpName = "URL",
        };
        var webSite = new Option<Uri?>("--web-site")
        {
            Description = "The maker's web site, where the support page lies; the game's server when not given.",
            CustomParser = r => ParseServer(r, "--web-site"),
            HelpName = "URL",
        };

        var root = new RootCommand("Mahjong solitaire, played in a browser page this program serves on 127.0.0.1.");
        root.Options.Add(level);
        root.Options.Add(data);
        root.Options.Add(port);
        root.Options.Add(gameServer);
        root.Options.Add(webSite);
        Func<ParseResult, CancellationToken, Task<int>> serve = (r, _) =>
            ServeAsync(r.GetValue(port), r.GetValue(data)!, r.GetValue(level), new Servers(r.GetValue(gameServer), r.GetValue(webSite) ?? r.GetValue(gameServer)), output, error);
        root.SetAction(serve);

        var serveCommand = new Command("serve", "Serve the game to a browser page (what the program does without a command).") { port, gameServer, webSite };
        serveCommand.SetAction(serve);
        root.Subcommands.Add(serveCommand);
        root.Subcommands.Add(ScreenshotCommand.Create(data, level, output, error));
        root.Subcommands.Add(SelfCheckCommand.Create(output));
        return root;
    }

    /// <summary>An http or https address without path, query or fragment; an error naming the option otherwise.</summary>
    private static Uri? ParseServer(ArgumentResult result, string option)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0)
        {
            return uri;
        }
        result.AddError($"{option}: '{text}' is not an http or https address of a server (such as http://127.0.0.1:5190).");
        return null;
    }

    /// <summary>One of the log levels by its name, in any case; not a number, which the enum would take for any value.</summary>
    private static LogLevel ParseLogLevel(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        foreach (var level in Enum.GetValues<LogLevel>())
        {
            if (string.Equals(text, level.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return level;
            }
        }
        result.AddError($"--log-level: '{text}' is not a log level (Trace, Debug, Information, Warning, Error, Critical or None).");
        return DefaultLogLevel;
    }

    private static int PortFromEnvironment(ArgumentResult result) =>
        Environment.GetEnvironmentVariable(PortVariable) is { Length: > 0 } text
            ? ParseNumber(result, text, PortVariable, 0, 65535, "a port number")
            : DefaultPort;

    /// <summary>The option's one value as a whole number within a range, or an error naming the option and the range.</summary>
    internal static int ParseNumber(ArgumentResult result, string option, int min, int max, string what) =>
        ParseNumber(result, result.Tokens.Count == 1 ? result.Tokens[0].Value : "", option, min, max, what);

    private static int ParseNumber(ArgumentResult result, string text, string option, int min, int max, string what)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }
        var range = max == int.MaxValue ? $"{min} or more" : $"{min} to {max}";
        result.AddError($"{option}: '{text}' is not {what} ({range}).");
        return min;
    }

    private static DataFolderLock LockDataFolder(string dataFolder)
    {
        string running;
        try
        {
            if (DataFolderLock.TryAcquire(dataFolder, out running) is { } owner)
            {
                return owner;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandFailedException($"The data folder {dataFolder} cannot be used: {e.Message}");
        }
        throw new CommandFailedException(running);
    }

    private static async Task<int> ServeAsync(int port, string dataFolder, LogLevel level, Servers servers, TextWriter output, TextWriter error)
    {
        // Made on workers while the folder is locked and the log opened, neither touching the folder: the session token
        // (its random source loads the system's crypto library at its first use) and the engine (its systems' first load).
        var token = Task.Run(SessionGate.NewToken);
        var making = Task.Run(() => new EngineRuntime(new EngineSettings { PersistentDataPath = dataFolder }));
        DataFolderLock owner;
        LogSetup logging;
        try
        {
            // One copy of the game per data folder, taken before anything in it (the log included) is opened.
            owner = LockDataFolder(dataFolder);
            try
            {
                logging = OpenLog(level, error, dataFolder, LogFileName);
            }
            catch
            {
                owner.Dispose();
                throw;
            }
        }
        catch
        {
            _ = making.ContinueWith(static made => made.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            throw;
        }
        using (owner)
        using (logging)
        {
            return await ServeAsync(port, logging, await making.ConfigureAwait(false), await token.ConfigureAwait(false), servers, output, error).ConfigureAwait(false);
        }
    }

    private static async Task<int> ServeAsync(int port, LogSetup logging, EngineRuntime engine, string token, Servers servers, TextWriter output, TextWriter error)
    {
        GameIdentity.Apply(engine);
        engine.Logger.AddSink(logging.EngineSink);
        // The ads simulation behaves as the environment says, so a player can watch the ads and the prompts work.
        var ads = AdsSimulationSettings.FromText(Environment.GetEnvironmentVariable(AdsSimulationSettings.EnvironmentVariable), out var adsProblem);
        MobileAdsService.For(engine).Settings = ads;
        if (adsProblem is not null)
        {
            await error.WriteLineAsync(adsProblem).ConfigureAwait(false);
        }
        var log = new Logger();
        log.AddSink(logging.EngineSink);
        var display = new DisplayOptions { Port = port, Token = token, LoggerFactory = logging.Factory };
        DisplayApp app;
        try
        {
            app = await DisplayApp.StartAsync(display, engine, e => SetUp(e, servers), assets => new EngineFrameSource(assets), log).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            logging.File?.CreateLogger(LogSetup.GameCategory).LogError(e, "Program::ServeAsync the web server did not start");
            engine.Dispose();
            throw new CommandFailedException($"The game cannot be served on port {port} ({e.Message.TrimEnd('.')}). Try another with --port (0 picks a free one).");
        }
        await using (app.ConfigureAwait(false))
        {
            await output.WriteLineAsync($"Mahjong is running. Open this address in your browser (Ctrl+C stops the game):\n  {app.Server.Address}").ConfigureAwait(false);
            var warmUp = WarmUpAsync(app.Server.Address);
            await Task.WhenAny(app.Server.WaitForShutdownAsync(), app.QuitRequested).ConfigureAwait(false);
            await app.StopAsync().ConfigureAwait(false);
            await warmUp.ConfigureAwait(false);
        }
        await output.WriteLineAsync("Mahjong has stopped.").ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Asks for the page's files once while the player's browser is still on its way, so that the first real
    /// request finds the server's request path compiled (the first one takes a tenth of a second otherwise).
    /// </summary>
    private static async Task WarmUpAsync(string address)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var page = new Uri(address);
            using var response = await http.GetAsync(page).ConfigureAwait(false);
            using var script = await http.GetAsync(new Uri(page, "/display.js")).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Only the first request's speed depends on it.
        }
    }

    /// <summary>The log of a command: the console for what goes wrong, the whole of it in a file of the data folder.</summary>
    internal static LogSetup OpenLog(LogLevel level, TextWriter error, string dataFolder, string fileName)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            return new LogSetup(level, error, Path.Combine(dataFolder, fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandFailedException($"The data folder {dataFolder} cannot be used: {e.Message}");
        }
    }

    /// <summary>The scenes and content the program knows, with the board of a level ready for the board scene; false when there is no such board.</summary>
    internal static bool SetUpScenes(EngineRuntime engine, int level = 1, bool thumbnailsOffThread = false)
    {
        var settings = GameContent.Register(engine, SkiaBoardThumbnailSource.For(engine, thumbnailsOffThread));
        using var scope = engine.MakeCurrent();
        return GameContent.SelectLevel(settings, level);
    }

    /// <summary>Opens the start-up scene, which loads the player's progress and leads to the title.</summary>
    internal static void SetUp(EngineRuntime engine) => SetUp(engine, new Servers(null, null));

    private static void SetUp(EngineRuntime engine, Servers servers)
    {
        if (servers.GameServer is not null || servers.WebSite is not null)
        {
            using var scope = engine.MakeCurrent();
            if (servers.GameServer is { } game)
            {
                ServerSettings.GAME_SERVER = game.GetLeftPart(UriPartial.Authority);
            }
            if (servers.WebSite is { } site)
            {
                ServerSettings.WEB_SITE = site.GetLeftPart(UriPartial.Authority);
            }
        }
        GameContent.Register(engine, SkiaBoardThumbnailSource.For(engine, offThread: true));
        engine.Scenes.LoadScene(StartScene);
    }

    /// <summary>The servers given on the command line; none keeps the game's own settings.</summary>
    private sealed record Servers(Uri? GameServer, Uri? WebSite);
}

/// <summary>A command could not do its work; the message says why in one line.</summary>
internal sealed class CommandFailedException(string message) : Exception(message);
