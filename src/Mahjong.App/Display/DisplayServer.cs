using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Mahjong.DisplayList;
using Mahjong.Engine.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.WebSockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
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
    private readonly TaskCompletionSource _shutdown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<PosixSignalRegistration> _signals = [];
    private ILoggerFactory? _ownLogging;
    private KestrelServer? _server;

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

    public async Task StartAsync()
    {
        var logging = _options.LoggerFactory ?? (_ownLogging = LoggerFactory.Create(b => b.AddSimpleConsole().SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning)));
        var pipeline = new WebSocketMiddleware(HandleAsync, Options.Create(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) }), logging);
        var application = new Application(pipeline.Invoke);
        try
        {
            _server = Build(_options.Port, logging);
            await _server.StartAsync(application, CancellationToken.None).ConfigureAwait(false);
        }
        catch (IOException e) when (_options.Port != 0)
        {
            // The program's log file keeps the whole failure; the warning says what happens instead.
            logging.CreateLogger(typeof(KestrelServer).FullName!).LogWarning(e, "Port {Port} is taken; a free one is used instead", _options.Port);
            Log.Write(LogLevel.Warning, $"DisplayServer::StartAsync port {_options.Port} is not free ({e.Message}); using a free port");
            _server?.Dispose();
            _server = Build(0, logging);
            await _server.StartAsync(application, CancellationToken.None).ConfigureAwait(false);
        }
        // "http://127.0.0.1:PORT", read by hand: the address parser's first use costs the printed address some milliseconds.
        var address = _server.Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = int.Parse(address.AsSpan(address.LastIndexOf(':') + 1), NumberStyles.None, CultureInfo.InvariantCulture);
        Gate.SetPort(Port);
        // Ctrl+C and the process's stop signals end the game in order (pages told, preferences saved) instead of the process.
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGTERM])
        {
            _signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                RequestShutdown();
            }));
        }
    }

    /// <summary>Completes when Ctrl+C or the process's stop signal asks the server to stop.</summary>
    public Task WaitForShutdownAsync() => _shutdown.Task;

    /// <summary>Asks the program to stop the server, as Ctrl+C does: the page is told the game has stopped.</summary>
    public void RequestShutdown()
    {
        Sessions.Stop();
        _shutdown.TrySetResult();
    }

    public async Task StopAsync()
    {
        _shutdown.TrySetResult();
        if (_server is not null)
        {
            Sessions.Stop();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _server.StopAsync(patience.Token).ConfigureAwait(false);
        }
    }

    // Kestrel alone on loopback, with one request handler: no host, no service container, no configuration, no
    // routing (whose endpoints compile their request steps at the first request); each cost the start tens of milliseconds.
    private static KestrelServer Build(int port, ILoggerFactory logging)
    {
        var options = new KestrelServerOptions();
        options.Listen(IPAddress.Loopback, port);
        return new KestrelServer(Options.Create(options), new SocketTransportFactory(Options.Create(new SocketTransportOptions()), logging), logging);
    }

    /// <summary>Every request: the host checked, the headers every answer carries, then the page's files, the assets and the socket by path.</summary>
    private Task HandleAsync(HttpContext context)
    {
        var host = context.Request.Host.Value;
        if (Gate.RefuseHost(host) is { } status)
        {
            Warnings.Warn($"DisplayServer refused a request for host {WarningLimit.Quote(host)}");
            context.Response.StatusCode = status;
            return Task.CompletedTask;
        }
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.ContentSecurityPolicy = SecurityPolicy(host!);
        headers.XFrameOptions = "DENY";
        // No other site may load the game's pictures, sounds or fonts, even with a leaked token.
        headers["Cross-Origin-Resource-Policy"] = "same-origin";
        // Paths are matched without regard to case, as the routes they replace were.
        var path = context.Request.Path.Value ?? "";
        if (path.Equals("/socket", StringComparison.OrdinalIgnoreCase))
        {
            return Socket(context);
        }
        // Browsers that skip the page's icon link still ask for this path: they get the same picture.
        var file = path.Equals("/favicon.ico", StringComparison.OrdinalIgnoreCase) ? "favicon.svg" : PageFiles.Named(path);
        var asset = file is null ? AssetPath(path) : null;
        if (file is null && asset is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            headers.Allow = HttpMethods.Get;
            return Task.CompletedTask;
        }
        return file is not null ? Page(context, file) : Asset(context, asset!.Value.Kind, asset.Value.Id);
    }

    /// <summary>"/texture/12", "/audio/3" or "/font/1": the kind and number of an asset; null for any other path.</summary>
    internal static (AssetKind Kind, int Id)? AssetPath(string path)
    {
        var slash = path.LastIndexOf('/');
        if (slash <= 0)
        {
            return null;
        }
        var folder = path.AsSpan(0, slash);
        AssetKind? kind = folder.Equals("/texture", StringComparison.OrdinalIgnoreCase) ? AssetKind.Texture
            : folder.Equals("/audio", StringComparison.OrdinalIgnoreCase) ? AssetKind.Audio
            : folder.Equals("/font", StringComparison.OrdinalIgnoreCase) ? AssetKind.Font
            : null;
        return kind is { } k && int.TryParse(path.AsSpan(slash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? (k, id) : null;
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
    private static Task Page(HttpContext context, string name)
    {
        var bytes = PageFiles.Get(name);
        if (bytes is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        context.Response.Headers.CacheControl = "no-store";
        var type = name.EndsWith(".js", StringComparison.Ordinal) ? "text/javascript; charset=utf-8"
            : name.EndsWith(".css", StringComparison.Ordinal) ? "text/css; charset=utf-8"
            : name.EndsWith(".svg", StringComparison.Ordinal) ? "image/svg+xml"
            : "text/html; charset=utf-8";
        return Send(context, bytes, type);
    }

    private Task Asset(HttpContext context, AssetKind kind, int id)
    {
        if (!Gate.IsValidToken(context.Request.Query["token"]))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return Task.CompletedTask;
        }
        byte[] bytes;
        string type;
        try
        {
            if (!Assets.TryGet(kind, id, out bytes, out type))
            {
                Warnings.Warn($"DisplayServer::Asset no {kind} {id}");
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, $"DisplayServer::Asset {kind} {id} could not be made: {e.GetType().Name}: {e.Message}");
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return Task.CompletedTask;
        }
        context.Response.Headers.CacheControl = "private, max-age=86400, immutable";
        return kind == AssetKind.Audio ? SendRange(context, bytes, type) : Send(context, bytes, type);
    }

    /// <summary>
    /// A sound, whole or the one byte range asked for: the page streams long clips through a media element,
    /// which asks for ranges to seek and loop. A range that lies outside the file is refused (416); a
    /// malformed one, or several, get the whole file, as a server may answer.
    /// </summary>
    private static Task SendRange(HttpContext context, byte[] bytes, string type)
    {
        var response = context.Response;
        response.Headers.AcceptRanges = "bytes";
        if (!RangeHeaderValue.TryParse(context.Request.Headers.Range.ToString(), out var range)
            || !range.Unit.Equals("bytes", StringComparison.OrdinalIgnoreCase) || range.Ranges.Count != 1)
        {
            return Send(context, bytes, type);
        }
        var (start, end) = ByteRange(range.Ranges.First(), bytes.Length);
        if (start > end)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = $"bytes */{bytes.Length}";
            return Task.CompletedTask;
        }
        response.StatusCode = StatusCodes.Status206PartialContent;
        response.Headers.ContentRange = $"bytes {start}-{end}/{bytes.Length}";
        response.ContentType = type;
        response.ContentLength = end - start + 1;
        return response.Body.WriteAsync(bytes, (int)start, (int)(end - start + 1), context.RequestAborted);
    }

    /// <summary>The first and last byte of a range within a file of that length; start past end when it asks for none of it.</summary>
    private static (long Start, long End) ByteRange(RangeItemHeaderValue item, long length)
    {
        if (item.From is not { } from)
        {
            // The last n bytes.
            var suffix = item.To ?? 0;
            return suffix <= 0 ? (1, 0) : (Math.Max(0, length - suffix), length - 1);
        }
        return from >= length ? (1, 0) : (from, Math.Min(item.To ?? length - 1, length - 1));
    }

    private static Task Send(HttpContext context, byte[] bytes, string type)
    {
        context.Response.ContentType = type;
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes, 0, bytes.Length, context.RequestAborted);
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

    public ValueTask DisposeAsync()
    {
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }
        _signals.Clear();
        _server?.Dispose();
        _server = null;
        _ownLogging?.Dispose();
        _ownLogging = null;
        return ValueTask.CompletedTask;
    }

    /// <summary>Each request in a context of its own, handed to the handler.</summary>
    private sealed class Application(RequestDelegate handle) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context) => handle(context);

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }

    /// <summary>The page's files, built into the display list's assembly beside the format they read.</summary>
    private static class PageFiles
    {
        private static readonly Dictionary<string, byte[]?> Cache = [];

        private static readonly string[] Names = ["display.js", "drawing.js", "display.css", "favicon.svg"];

        /// <summary>The page's file a path asks for ("/" is the page itself), or null.</summary>
        public static string? Named(string path)
        {
            if (path == "/")
            {
                return "index.html";
            }
            foreach (var name in Names)
            {
                if (path.Length == name.Length + 1 && path[0] == '/' && path.AsSpan(1).Equals(name, StringComparison.OrdinalIgnoreCase))
                {
                    return name;
                }
            }
            return null;
        }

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
