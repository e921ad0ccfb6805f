using System.Diagnostics;
using System.Globalization;
using System.Threading.RateLimiting;
using Mahjong.Game.Online;
using Microsoft.AspNetCore.Http.Features;

namespace Mahjong.Server;

/// <summary>
/// The game's server, on 127.0.0.1 unless told otherwise: the configuration files, the consent texts, the version
/// query, the reports, the reachability probe, backup and restore, and the web pages the game opens. Refusals are
/// the protocol's JSON failure replies ("status" other than "OK" and an "error" text). The game's requests come
/// from its own process and carry no Origin header: a request from another site's page is refused, each client
/// address has its share of requests a minute, and each kind of request its largest body.
/// </summary>
internal static partial class GameServer
{
    public const string ConfigPath = "/mahjong-lumivale-world-quintara-config-2020-12.txt";
    public const string AdsConfigPath = "/mahjong-lumivale-world-quintara-config.txt";
    public const string ConsentPath = "/gdpr/cst.xml";
    public const string ProbePath = "/qlv/online.txt";
    public const string BackupPath = "/qlv/backup3b.php";
    public const string RestorePath = "/qlv/restore3a.php";
    public const string VersionPath = "/qlv/query.php";
    public const string ErrorReportPath = "/qlv/report_error4.php";
    public const string ConversionReportPath = "/qlv/report_switch_to_save_manager.php";

    /// <summary>The category of the server's own log lines, one a request.</summary>
    public const string LogCategory = "Mahjong.Server";

    /// <summary>
    /// The server, not yet started. <paramref name="logging"/> chooses where the log goes (nowhere when null);
    /// <paramref name="store"/> stands in for the SQLite file of <see cref="GameServerOptions.DatabasePath"/>.
    /// </summary>
    public static WebApplication Build(GameServerOptions options, TimeProvider? clock = null, Action<ILoggingBuilder>? logging = null, IBackupStore? store = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter(LogCategory, LogLevel.Information);
        // A failed start (a port taken) comes back as the start's exception, which the command line says in one line.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        logging?.Invoke(builder.Logging);
        builder.WebHost.UseUrls(options.ListenUrls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxRequestBytes, options.MaxSmallRequestBytes);
            kestrel.AddServerHeader = false;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxRequestBytes);
            form.MultipartBodyLengthLimit = options.MaxRequestBytes;
        });
        builder.Services.AddRateLimiter(limits =>
        {
            limits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(1, options.RequestsPerMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.OnRejected = (rejected, _) =>
                new ValueTask(Failure("Too many requests; try again in a minute.", StatusCodes.Status429TooManyRequests).ExecuteAsync(rejected.HttpContext));
        });
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(context).ConfigureAwait(false);
            }
            finally
            {
                LogRequest(log, context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, context.Connection.RemoteIpAddress?.ToString() ?? "");
            }
        });
        app.Use(async (context, next) =>
        {
            if (context.Request.Headers.Origin.Count > 0 && !IsOwnOrigin(context.Request))
            {
                await Failure("Requests from the pages of other sites are refused.", StatusCodes.Status403Forbidden).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            await next(context).ConfigureAwait(false);
        });
        app.UseRateLimiter();
        store ??= new BackupStore(options.DatabasePath);
        var time = clock ?? TimeProvider.System;
        var small = options.MaxSmallRequestBytes;
        app.MapGet(ConfigPath, () => Results.Text(options.ConfigurationText, "text/plain; charset=utf-8"));
        app.MapGet(AdsConfigPath, () => Results.Text(options.AdsConfigurationText, "text/plain; charset=utf-8"));
        app.MapGet(ConsentPath, () => Results.Text(WebPages.ConsentTexts, "text/xml; charset=utf-8"));
        app.MapGet(ProbePath, () => Results.Text("ok", "text/plain"));
        app.MapGet(VersionPath, (HttpRequest request) => VersionReply(request, options.LatestVersion));
        app.MapPost(BackupPath, async (HttpRequest request) => await Guarded(request, options.MaxRequestBytes, form => Backup(form, store, time)).ConfigureAwait(false));
        app.MapPost(RestorePath, async (HttpRequest request) => await Guarded(request, small, form => Restore(form, store, options.ConvertToSaveManager)).ConfigureAwait(false));
        app.MapPost(ErrorReportPath, async (HttpRequest request) => await Guarded(request, small, form => Report("error", form, store, time)).ConfigureAwait(false));
        app.MapPost(ConversionReportPath, async (HttpRequest request) => await Guarded(request, small, form => Report("conversion", form, store, time)).ConfigureAwait(false));
        app.MapGet("/links/policy.html", () => Results.Content(WebPages.Privacy, "text/html; charset=utf-8"));
        app.MapGet("/links/ads.html", () => Results.Content(WebPages.Advertising, "text/html; charset=utf-8"));
        app.MapGet("/qlv/support2/index.php", () => Results.Content(WebPages.Support, "text/html; charset=utf-8"));
        app.MapGet("/qlv/signup/signup.php", () => Results.Content(WebPages.SignUp, "text/html; charset=utf-8"));
        app.MapGet("/qlv/en.html", () => Results.Content(WebPages.Languages, "text/html; charset=utf-8"));
        return app;
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Path} {Status} in {Milliseconds:F0} ms from {Client}")]
    private static partial void LogRequest(ILogger logger, string method, string path, int status, double milliseconds, string client);

    /// <summary>Whether the request's Origin is this server's own (its own pages' forms); a page elsewhere, or "null", is not.</summary>
    private static bool IsOwnOrigin(HttpRequest request) =>
        string.Equals(request.Headers.Origin.ToString(), request.Scheme + "://" + request.Host.Value, StringComparison.OrdinalIgnoreCase);

    /// <summary>The address the server listens on once started.</summary>
    public static string Address(WebApplication app) => app.Urls.First();

    /// <summary>
    /// Reads the request's form, at most <paramref name="maxBytes"/> of it, and hands it on: a larger body is
    /// refused with 413, a form that cannot be read with 400.
    /// </summary>
    private static async Task<IResult> Guarded(HttpRequest request, long maxBytes, Func<IFormCollection, IResult> handle)
    {
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = maxBytes;
        }
        if (!request.HasFormContentType)
        {
            return Failure("A form is expected.");
        }
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync().ConfigureAwait(false);
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Failure("The request is larger than this kind of request may be.", StatusCodes.Status413PayloadTooLarge);
        }
        catch (Exception e) when (e is InvalidDataException or Microsoft.AspNetCore.Http.BadHttpRequestException or IOException)
        {
            return Failure("The form of the request could not be read.", StatusCodes.Status400BadRequest);
        }
        return handle(form);
    }

    private static IResult Backup(IFormCollection form, IBackupStore store, TimeProvider time)
    {
        var gameData = form["gameData"].ToString();
        // The game's own reader decides: what it would refuse to restore, or restore as nothing, is not kept.
        if (BackupPayload.Parse(gameData, out _) is null)
        {
            return Failure("The backup data is missing or damaged.");
        }
        var os = Clip(form["os"].ToString(), 8);
        var method = Clip(form["method"].ToString(), 1);
        _ = int.TryParse(form["numBoardsCompleted"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var boards);
        var id = store.Add(gameData, os, method, boards, time.GetUtcNow());
        return Results.Json(new Dictionary<string, string> { ["status"] = "OK", ["key"] = id }, ServerJson.Default.DictionaryStringString);
    }

    private static IResult Restore(IFormCollection form, IBackupStore store, bool convert)
    {
        var id = form["backupId"].ToString();
        if (!BackupStore.IsIdentifier(id))
        {
            return Failure("The BACKUP-ID should be 7 to 12 letters and digits.");
        }
        if (store.Find(id) is not { } gameData)
        {
            return Failure("No backup has that BACKUP-ID.");
        }
        var reply = new Dictionary<string, string> { ["status"] = "OK", ["game_data"] = gameData };
        if (convert)
        {
            reply["convert_to_save_manager"] = "y";
        }
        return Results.Json(reply, ServerJson.Default.DictionaryStringString);
    }

    private static IResult Report(string kind, IFormCollection form, IBackupStore store, TimeProvider time)
    {
        _ = int.TryParse(form["num_of_levels_completed"].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var boards);
        store.AddReport(kind, Clip(form["app_version"].ToString(), 32), Clip(form["error"].ToString(), 4000), boards, time.GetUtcNow());
        return Results.Json(new Dictionary<string, string> { ["status"] = "OK" }, ServerJson.Default.DictionaryStringString);
    }

    private static IResult VersionReply(HttpRequest request, string latestVersion)
    {
        if (request.Query["q"].ToString() != "has_latest_version")
        {
            return Failure("Unknown query.");
        }
        var installed = request.Query["installed_version"].ToString();
        var latest = latestVersion.Replace(".", "", StringComparison.Ordinal);
        var newer = IsNewer(latest, installed);
        return Results.Json(new Dictionary<string, string>
        {
            ["status"] = "OK",
            ["result"] = newer ? "yes" : "no",
            ["installed_version"] = Clip(installed, 16),
            ["latest_store_version"] = latest,
        }, ServerJson.Default.DictionaryStringString);
    }

    /// <summary>Whether the store's version (digits only) is above the installed one; an installed text that is no number is not older.</summary>
    internal static bool IsNewer(string latest, string installed) =>
        long.TryParse(latest, NumberStyles.None, CultureInfo.InvariantCulture, out var l)
        && long.TryParse(installed, NumberStyles.None, CultureInfo.InvariantCulture, out var i)
        && l > i;

    private static IResult Failure(string error, int status = StatusCodes.Status200OK) =>
        Results.Json(new Dictionary<string, string> { ["status"] = "ERROR", ["error"] = error }, ServerJson.Default.DictionaryStringString, statusCode: status);

    private static string Clip(string text, int max) => text.Length <= max ? text : text[..max];
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class ServerJson : System.Text.Json.Serialization.JsonSerializerContext;
