using System.CommandLine;
using System.CommandLine.Invocation;

namespace Mahjong.Server;

internal static class Program
{
    public const int DefaultPort = 5190;

    private static async Task<int> Main(string[] args)
    {
        var port = new Option<int>("--port") { Description = "The port on 127.0.0.1.", DefaultValueFactory = _ => DefaultPort };
        var data = new Option<string>("--data") { Description = "The SQLite file of the backups and reports.", DefaultValueFactory = _ => "mahjong-server.db" };
        var convert = new Option<bool>("--convert-to-save-manager") { Description = "Restores tell the game to move the player to its own save files." };
        var config = new Option<FileInfo?>("--config") { Description = "A file whose text is served as the remote configuration." };
        var root = new RootCommand("The game's server on 127.0.0.1: configuration, backup and restore, reports and web pages.") { port, data, convert, config };
        root.SetAction(async (result, token) =>
        {
            var file = result.GetValue(config);
            var options = new GameServerOptions
            {
                DatabasePath = Path.GetFullPath(result.GetValue(data)!),
                Port = result.GetValue(port),
                ConvertToSaveManager = result.GetValue(convert),
                ConfigurationText = file is null ? GameServerOptions.DefaultConfiguration : await File.ReadAllTextAsync(file.FullName, token).ConfigureAwait(false),
            };
            await using var app = GameServer.Build(options);
            await app.StartAsync(token).ConfigureAwait(false);
            Console.WriteLine($"Serving {GameServer.Address(app)} (backups in {options.DatabasePath}); Ctrl+C stops.");
            await app.WaitForShutdownAsync(token).ConfigureAwait(false);
            return 0;
        });
        var parsed = root.Parse(args);
        if (parsed.Action is ParseErrorAction)
        {
            await Console.Error.WriteLineAsync($"{parsed.Errors[0].Message} See 'Mahjong.Server --help'.").ConfigureAwait(false);
            return 2;
        }
        try
        {
            return await parsed.InvokeAsync(new InvocationConfiguration { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            await Console.Error.WriteLineAsync(e.Message.ReplaceLineEndings(" ")).ConfigureAwait(false);
            return 1;
        }
    }
}
