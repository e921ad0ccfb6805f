using Mahjong.Server;
using Microsoft.AspNetCore.Builder;

namespace Mahjong.App.Tests.Online;

/// <summary>The game's local server in-process on a free port, its SQLite file in a folder of its own.</summary>
internal sealed class TestGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;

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
        folder ??= Path.Combine(Path.GetTempPath(), "mahjong-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new GameServerOptions { DatabasePath = Path.Combine(folder, "backups.db"), ConvertToSaveManager = convertToSaveManager };
        if (maxRequestBytes > 0)
        {
            options = options with { MaxRequestBytes = maxRequestBytes };
        }
        return StartAsync(options, folder);
    }

    public static async Task<TestGameServer> StartAsync(GameServerOptions options, string folder)
    {
        var app = GameServer.Build(options);
        await app.StartAsync();
        return new TestGameServer(app, folder, options);
    }

    /// <summary>Stops it and starts another on the same SQLite file.</summary>
    public async Task<TestGameServer> RestartAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        return await StartAsync(Options, Folder);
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
