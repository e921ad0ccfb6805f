/*
 * Turns a command line into a running game server and an exit code. Main hands the real console
 * and environment to RunAsync, which takes them as parameters so that a caller can supply others.
 * Parsing comes first and ends the run on an error; otherwise the root command's action reads the
 * configuration text, creates the data folder, builds the web application, starts it and waits for
 * it to stop. Start-up failures the action expects are rethrown as StartFailedException, which
 * travels through the command library back to RunAsync and becomes one line and code 1.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Mahjong.Server;

internal static class Program
{
    public const int DefaultPort = 5190;

    /// <summary>The usual ASP.NET Core setting of the addresses to listen on, which <c>--urls</c> overrides.</summary>
    public const string UrlsVariable = "ASPNETCORE_URLS";

    /// <summary>The SQLite file of the backups and reports, in the data folder.</summary>
    public const string DatabaseFileName = "mahjong-server.db";

    /// <summary>The server's own data folder, beside the game's and never the folder it is started from.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Mahjong.Server");

    private static Task<int> Main(string[] args) =>
        RunAsync(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, CancellationToken.None);

    /// <summary>
    /// Parses and runs a command line until <paramref name="stop"/> or Ctrl+C. A bad command line is one line on
    /// <paramref name="error"/> and code 2; a failure while starting, one line and code 1.
    /// </summary>
    internal static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, Func<string, string?> environment, CancellationToken stop)
    {
        // The port matters only while the urls option yields null, because
        // GameServerOptions.ListenUrls ignores it once addresses are set.
        var port = new Option<int>("--port")
        {
            Description = $"The port on 127.0.0.1 when no addresses are given ({DefaultPort}; 0 takes a free one).",
            DefaultValueFactory = _ => DefaultPort,
            CustomParser = ParsePort,
            HelpName = "N",
        };
        // Addresses come from --urls, then from the environment variable, then null, which leaves
        // the choice to --port. An empty variable counts as unset, but one holding only spaces
        // reaches ParseUrls and is refused under the variable's name.
        var urls = new Option<string?>("--urls")
        {
            Description = $"The addresses to listen on, separated by ';' ({UrlsVariable}, else 127.0.0.1 and --port).",
            DefaultValueFactory = r => environment(UrlsVariable) is { Length: > 0 } text ? ParseUrls(r, text, UrlsVariable) : null,
            CustomParser = r => ParseUrls(r, r.Tokens.Count == 1 ? r.Tokens[0].Value : "", "--urls"),
            HelpName = "URLS",
        };
        var data = new Option<string>("--data")
        {
            Description = $"The folder of the backups and reports ({DatabaseFileName}); made when missing.",
            DefaultValueFactory = _ => DefaultDataFolder,
            HelpName = "FOLDER",
        };
        var convert = new Option<bool>("--convert-to-save-manager") { Description = "Restores tell the game to move the player to its own save files." };
        var config = new Option<FileInfo?>("--config") { Description = "A file whose text is served as the remote configuration.", HelpName = "FILE" };
        var root = new RootCommand("The game's server, on 127.0.0.1 unless told otherwise: configuration, backup and restore, reports and web pages.")
        {
            port, urls, data, convert, config,
        };
        root.SetAction(async (result, token) =>
        {
            // Either the command library's token or the caller's can end the file read, the start
            // and the wait.
            using var stopping = CancellationTokenSource.CreateLinkedTokenSource(token, stop);
            var folder = Path.GetFullPath(result.GetValue(data)!);
            var file = result.GetValue(config);
            string configuration;
            // The configuration is read before the folder is made, so an unreadable file leaves no
            // new folder behind. Only the text is passed on, so a later edit of the file needs a
            // restart to be served.
            try
            {
                configuration = file is null ? GameServerOptions.DefaultConfiguration : await File.ReadAllTextAsync(file.FullName, stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The file cannot be null here, since the read that throws happens only when one
                // was given.
                throw new StartFailedException($"The configuration file {file!.FullName} cannot be read: {OneLine(e.Message)}");
            }
            var options = new GameServerOptions
            {
                DatabasePath = Path.Combine(folder, DatabaseFileName),
                Port = result.GetValue(port),
                Urls = result.GetValue(urls),
                ConvertToSaveManager = result.GetValue(convert),
                ConfigurationText = configuration,
            };
            WebApplication app;
            // The folder must exist before Build receives a database path inside it. The listed
            // exceptions from either call are reported as a problem with the data folder; others
            // pass through.
            try
            {
                Directory.CreateDirectory(folder);
                app = GameServer.Build(options, logging: log => log.AddSimpleConsole(console =>
                {
                    console.SingleLine = true;
                    console.TimestampFormat = "HH:mm:ss ";
                }));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or Microsoft.Data.Sqlite.SqliteException)
            {
                throw new StartFailedException($"The data folder {folder} cannot be used: {OneLine(e.Message)}");
            }
            // The application is disposed both after a normal stop and when starting it fails.
            await using (app.ConfigureAwait(false))
            {
                try
                {
                    await app.StartAsync(stopping.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException)
                {
                    // The inner message loses its final full stop because it sits in brackets in
                    // the middle of a sentence.
                    throw new StartFailedException($"The server cannot listen on {options.ListenUrls} ({OneLine(e.Message).TrimEnd('.')}). Try another address with --port or --urls.");
                }
                // The addresses are read after the start, so port 0 shows the port really taken.
                await output.WriteLineAsync($"Serving {string.Join(", ", app.Urls)} (backups in {options.DatabasePath}); Ctrl+C stops.").ConfigureAwait(false);
                // Cancelling the token shuts the host down and lets this wait return normally, so
                // a requested stop gives code 0.
                await app.WaitForShutdownAsync(stopping.Token).ConfigureAwait(false);
            }
            return 0;
        });
        var parsed = root.Parse(args);
        // Handling parse errors here keeps the output to the first error on one line, where the
        // library's own action would add the help text.
        if (parsed.Action is ParseErrorAction)
        {
            await error.WriteLineAsync($"{parsed.Errors[0].Message} See '{root.Name} --help'.").ConfigureAwait(false);
            return 2;
        }
        try
        {
            // With the default handler on, the library would catch StartFailedException itself and
            // the catch below would never run. The null timeout turns off the library's own
            // handling of process termination, leaving Ctrl+C to the web host.
            return await parsed.InvokeAsync(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null }, stop)
                .ConfigureAwait(false);
        }
        catch (StartFailedException e)
        {
            await error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 1;
        }
    }

    private static int ParsePort(ArgumentResult result)
    {
        // A missing value becomes empty text, which fails the check below like any other bad
        // number.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // NumberStyles.None takes digits alone, so "-1", "+80" and " 80" fail, as does a number
        // too large for an int. "65535" passes and "65536" does not.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value <= 65535)
        {
            return value;
        }
        result.AddError($"--port: '{text}' is not a port number (0 to 65535).");
        // The value returned after an error is a filler, since RunAsync stops on the error before
        // the action can read it.
        return DefaultPort;
    }

    /// <summary>Addresses as ASP.NET Core takes them: http or https, a host (or * or + for every one) and a port, separated by ';'.</summary>
    private static string? ParseUrls(ArgumentResult result, string text, string source)
    {
        var addresses = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var valid = addresses.Length > 0 && addresses.All(address =>
            Uri.TryCreate(address.Replace("://*", "://any", StringComparison.Ordinal).Replace("://+", "://any", StringComparison.Ordinal), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0);
        if (valid)
        {
            return string.Join(';', addresses);
        }
        result.AddError($"{source}: '{text}' is not a list of http or https addresses to listen on (such as http://127.0.0.1:{DefaultPort}).");
        return null;
    }

    /// <summary>
    /// Exception messages may span lines; each break, including a CR LF pair, becomes one space.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>A failure to start, said in one line.</summary>
    private sealed class StartFailedException(string message) : Exception(message);
}
