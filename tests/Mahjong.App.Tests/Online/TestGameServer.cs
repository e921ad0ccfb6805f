using Mahjong.Server;
using Microsoft.AspNetCore.Builder;

namespace Mahjong.App.Tests.Online;

/// <summary>The game's local server in-process on a free port, its SQLite file in a folder of its own, which goes
/// with the server when the server made it.</summary>
internal sealed class TestGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private bool _ownsFolder;

    private TestGameServer(WebApplication app, string folder, GameServerOptions options)
    {
        _app = app;
        Folder = folder;
        Options = options;
        BaseUrl = GameServer.Address(app);
    }

    public string BaseUrl { get; }

    public string Folder { get; }

    public GameServerOptions Options { get; }

    public static Task<TestGameServer> StartAsync(bool convertToSaveManager = false, long maxRequestBytes = 0, string? folder = null)
    {
        var made = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "mahjong-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new GameServerOptions { DatabasePath = Path.Combine(folder, "backups.db"), ConvertToSaveManager = convertToSaveManager };
        if (maxRequestBytes > 0)
        {
            options = options with { MaxRequestBytes = maxRequestBytes };
        }
        return StartOwningAsync(options, folder, made);
    }

    private static async Task<TestGameServer> StartOwningAsync(GameServerOptions options, string folder, bool owns)
    {
        var server = await StartAsync(options, folder);
        server._ownsFolder = owns;
        return server;
    }

    public static async Task<TestGameServer> StartAsync(GameServerOptions options, string folder)
    {
        var app = GameServer.Build(options);
        await app.StartAsync();
        var server = new TestGameServer(app, folder, options);
        await server.WarmUpAsync();
        return server;
    }

    /// <summary>
    /// A server's first answer may take seconds on a busy machine, longer than the game's shortest time-outs (a
    /// report waits 2 s): one restore of a backup that does not exist, made here, reads a form and the database
    /// and stores nothing.
    /// </summary>
    private async Task WarmUpAsync()
    {
        using var client = new HttpClient();
        using var form = new FormUrlEncodedContent([new("backupId", "warmup0")]);
        using var reply = await client.PostAsync(new Uri(BaseUrl.TrimEnd('/') + GameServer.RestorePath), form);
    }

    /// <summary>Stops it and starts another on the same SQLite file.</summary>
    public async Task<TestGameServer> RestartAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        var next = await StartOwningAsync(Options, Folder, _ownsFolder);
        _ownsFolder = false;
        return next;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        catch (ObjectDisposedException)
        {
            // Already stopped by a restart.
        }
        if (_ownsFolder)
        {
            DeleteFolder();
        }
    }

    /// <summary>Removes the SQLite file's folder.</summary>
    public void DeleteFolder()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder; the system clears it.
        }
    }
}
