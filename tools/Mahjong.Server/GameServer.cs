using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Http.Features;

namespace Mahjong.Server;

/// <summary>
/// The game's server on 127.0.0.1: the configuration files, the consent texts, the version query, the reports,
/// the reachability probe, backup and restore, and the web pages the game opens. Refusals are the protocol's
/// JSON failure replies ("status" other than "OK" and an "error" text).
/// </summary>
internal static class GameServer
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

    public static WebApplication Build(GameServerOptions options, TimeProvider? clock = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            kestrel.AddServerHeader = false;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = (int)options.MaxRequestBytes;
            form.MultipartBodyLengthLimit = options.MaxRequestBytes;
        });
        var app = builder.Build();
        var store = new BackupStore(options.DatabasePath);
        var time = clock ?? TimeProvider.System;
        app.MapGet(ConfigPath, () => Results.Text(options.ConfigurationText, "text/plain; charset=utf-8"));
        app.MapGet(AdsConfigPath, () => Results.Text(options.AdsConfigurationText, "text/plain; charset=utf-8"));
        app.MapGet(ConsentPath, () => Results.Text(WebPages.ConsentTexts, "text/xml; charset=utf-8"));
        app.MapGet(ProbePath, () => Results.Text("ok", "text/plain"));
        app.MapGet(VersionPath, (HttpRequest request) => VersionReply(request, options.LatestVersion));
        app.MapPost(BackupPath, async (HttpRequest request) => await Guarded(request, form => Backup(form, store, time)).ConfigureAwait(false));
        app.MapPost(RestorePath, async (HttpRequest request) => await Guarded(request, form => Restore(form, store, options.ConvertToSaveManager)).ConfigureAwait(false));
        app.MapPost(ErrorReportPath, async (HttpRequest request) => await Guarded(request, form => Report("error", form, store, time)).ConfigureAwait(false));
        app.MapPost(ConversionReportPath, async (HttpRequest request) => await Guarded(request, form => Report("conversion", form, store, time)).ConfigureAwait(false));
        app.MapGet("/links/policy.html", () => Results.Content(WebPages.Privacy, "text/html; charset=utf-8"));
        app.MapGet("/links/ads.html", () => Results.Content(WebPages.Advertising, "text/html; charset=utf-8"));
        app.MapGet("/qlv/support2/index.php", () => Results.Content(WebPages.Support, "text/html; charset=utf-8"));
        app.MapGet("/qlv/signup/signup.php", () => Results.Content(WebPages.SignUp, "text/html; charset=utf-8"));
        app.MapGet("/qlv/en.html", () => Results.Content(WebPages.Languages, "text/html; charset=utf-8"));
        return app;
    }

    /// <summary>The address the server listens on once started.</summary>
    public static string Address(WebApplication app) => app.Urls.First();

    private static async Task<IResult> Guarded(HttpRequest request, Func<IFormCollection, IResult> handle)
    {
        if (!request.HasFormContentType)
        {
            return Failure("A form is expected.");
        }
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or Microsoft.AspNetCore.Http.BadHttpRequestException or IOException)
        {
            return Failure("The request could not be read.", StatusCodes.Status413PayloadTooLarge);
        }
        return handle(form);
    }

    private static IResult Backup(IFormCollection form, BackupStore store, TimeProvider time)
    {
        var gameData = form["gameData"].ToString();
        if (!gameData.StartsWith("<zrk>", StringComparison.Ordinal) || !gameData.EndsWith("</zrk>", StringComparison.Ordinal))
        {
            return Failure("The backup data is missing or damaged.");
        }
        var os = Clip(form["os"].ToString(), 8);
        var method = Clip(form["method"].ToString(), 1);
        _ = int.TryParse(form["numBoardsCompleted"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var boards);
        var id = store.Add(gameData, os, method, boards, time.GetUtcNow());
        return Results.Json(new Dictionary<string, string> { ["status"] = "OK", ["key"] = id }, ServerJson.Default.DictionaryStringString);
    }

    private static IResult Restore(IFormCollection form, BackupStore store, bool convert)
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

    private static IResult Report(string kind, IFormCollection form, BackupStore store, TimeProvider time)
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
