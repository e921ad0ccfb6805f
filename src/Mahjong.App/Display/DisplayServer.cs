using System.Net;
using Mahjong.DisplayList;
using Mahjong.Engine.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using LogLevel = Mahjong.Engine.Logging.LogLevel;

namespace Mahjong.App.Display;

/// <summary>
/// The web server of the display, on 127.0.0.1 only: the page (with the session token), the files it
/// fetches and the socket that carries frames out and input in.
/// </summary>
internal sealed class DisplayServer : IAsyncDisposable
{
    private readonly DisplayOptions _options;
    private readonly IGameControl _game;
    private WebApplication? _app;

    public DisplayServer(DisplayOptions options, IGameControl game, AssetStore assets, Logger log)
    {
        _options = options;
        _game = game;
        Assets = assets;
        Log = log;
        Gate = new SessionGate(options.Token);
        Warnings = new WarningLimit(log);
        Sessions = new PlayerSessions(log, Warnings);
    }

    public SessionGate Gate { get; }

    public PlayerSessions Sessions { get; }

    /// <summary>Warnings about refused requests and bad page messages, a few a minute.</summary>
    public WarningLimit Warnings { get; }

    public AssetStore Assets { get; }

    public Logger Log { get; }

    public int Port { get; private set; }

    /// <summary>The address to open, token included.</summary>
    public string Address => $"http://127.0.0.1:{Port}/?token={Gate.Token}";

    public string Origin => $"http://127.0.0.1:{Port}";

    /// <summary>Stops when Ctrl+C (or the process's stop signal) asks.</summary>
    public CancellationToken Stopping => _app?.Lifetime.ApplicationStopping ?? CancellationToken.None;

    public async Task StartAsync()
    {
        try
        {
            _app = Build(_options.Port);
            await _app.StartAsync().ConfigureAwait(false);
        }
        catch (IOException e) when (_options.Port != 0)
        {
            Log.Write(LogLevel.Warning, $"DisplayServer::StartAsync port {_options.Port} is not free ({e.Message}); using a free port");
            if (_app is not null)
            {
                await _app.DisposeAsync().ConfigureAwait(false);
            }
            _app = Build(0);
            await _app.StartAsync().ConfigureAwait(false);
        }
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        Gate.SetPort(Port);
        _app.Lifetime.ApplicationStopping.Register(Sessions.Stop);
    }

    public Task WaitForShutdownAsync() => _app?.WaitForShutdownAsync() ?? Task.CompletedTask;

    public async Task StopAsync()
    {
        if (_app is not null)
        {
            Sessions.Stop();
            await _app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
    }

    private WebApplication Build(int port)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        if (_options.Logging is { } logging)
        {
            logging(builder.Logging);
        }
        else
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddSimpleConsole().SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        }
        builder.Services.Configure<ConsoleLifetimeOptions>(o => o.SuppressStatusMessages = true);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            var host = context.Request.Host.Value;
            if (Gate.RefuseHost(host) is { } status)
            {
                Warnings.Warn($"DisplayServer refused a request for host {WarningLimit.Quote(host)}");
                context.Response.StatusCode = status;
                return;
            }
            var headers = context.Response.Headers;
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            headers.ContentSecurityPolicy = SecurityPolicy(host!);
            headers.XFrameOptions = "DENY";
            await next(context).ConfigureAwait(false);
        });
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.MapGet("/", (HttpContext context) => Page(context, "index.html"));
        app.MapGet("/display.js", (HttpContext context) => Page(context, "display.js"));
        app.MapGet("/drawing.js", (HttpContext context) => Page(context, "drawing.js"));
        app.MapGet("/display.css", (HttpContext context) => Page(context, "display.css"));
        app.MapGet("/texture/{id:int}", (HttpContext context, int id) => Asset(context, AssetKind.Texture, id));
        app.MapGet("/audio/{id:int}", (HttpContext context, int id) => Asset(context, AssetKind.Audio, id));
        app.MapGet("/font/{id:int}", (HttpContext context, int id) => Asset(context, AssetKind.Font, id));
        app.Map("/socket", Socket);
        return app;
    }

    /// <summary>
    /// The page may load only its own files and open only its own socket; its frame shows the game's web pages
    /// (any address, which the page checks), and nothing may frame the page, not even that frame.
    /// </summary>
    internal static string SecurityPolicy(string host) =>
        "default-src 'none'; script-src 'self'; style-src 'self'; font-src 'self'; img-src 'self'; media-src 'self'; " +
        $"connect-src 'self' ws://{host}; frame-src http: https:; frame-ancestors 'none'; base-uri 'none'; form-action 'none'";

    // The page's own files hold no secret: the token comes with the printed address and stays in the tab, and
    // the socket and every asset ask for it. So a reload, which no longer has it in its address, works.
    private static IResult Page(HttpContext context, string name)
    {
        var bytes = PageFiles.Get(name);
        if (bytes is null)
        {
            return Results.NotFound();
        }
        context.Response.Headers.CacheControl = "no-store";
        var type = name.EndsWith(".js", StringComparison.Ordinal) ? "text/javascript; charset=utf-8"
            : name.EndsWith(".css", StringComparison.Ordinal) ? "text/css; charset=utf-8"
            : "text/html; charset=utf-8";
        return Results.Bytes(bytes, type);
    }

    private IResult Asset(HttpContext context, AssetKind kind, int id)
    {
        if (!Gate.IsValidToken(context.Request.Query["token"]))
        {
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        }
        try
        {
            if (!Assets.TryGet(kind, id, out var bytes, out var type))
            {
                Log.Write(LogLevel.Warning, $"DisplayServer::Asset no {kind} {id}");
                return Results.NotFound();
            }
            context.Response.Headers.CacheControl = "private, max-age=86400, immutable";
            return Results.Bytes(bytes, type);
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, $"DisplayServer::Asset {kind} {id} could not be made: {e.GetType().Name}: {e.Message}");
            return Results.StatusCode(StatusCodes.Status500InternalServerError);
        }
    }

    private async Task Socket(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var refusal = Gate.RefuseSocket(context.Request.Query["token"], context.Request.Headers.Origin);
        if (refusal is not null)
        {
            Warnings.Warn($"DisplayServer::Socket refused a connection: {refusal}");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        await Sessions.RunAsync(socket, _game, context.RequestAborted).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _app = null;
        }
    }

    /// <summary>The page's files, built into the display list's assembly beside the format they read.</summary>
    private static class PageFiles
    {
        private static readonly Dictionary<string, byte[]?> Cache = [];

        public static byte[]? Get(string name)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(name, out var bytes))
                {
                    using var stream = typeof(DisplayListWriter).Assembly.GetManifestResourceStream("Page/" + name);
                    if (stream is not null)
                    {
                        using var memory = new MemoryStream();
                        stream.CopyTo(memory);
                        bytes = memory.ToArray();
                    }
                    Cache[name] = bytes;
                }
                return bytes;
            }
        }
    }
}
