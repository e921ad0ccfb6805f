using System.IO.Compression;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Mahjong.TestSupport.Web;

/// <summary>A Kestrel server on 127.0.0.1 and an ephemeral port, answering a few fixed paths.</summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _requestsSeen;

    private LocalServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>Requests answered so far, whatever their path.</summary>
    public int RequestsSeen => Volatile.Read(ref _requestsSeen);

    /// <summary>For a wait's failure message: what the server has seen and how busy the process's thread pool is.</summary>
    public string Describe() =>
        $"the server saw {RequestsSeen} request(s); the thread pool has {ThreadPool.ThreadCount} threads, "
        + $"{ThreadPool.PendingWorkItemCount} items queued, {ThreadPool.CompletedWorkItemCount} done";

    public static async Task<LocalServer> StartAsync()
    {
        LocalServer? server = null;
        var (app, baseUrl) = await LoopbackApp.StartAsync(a => a.Run(context =>
        {
            Interlocked.Increment(ref server!._requestsSeen);
            return Handle(context);
        }));
        server = new LocalServer(app, baseUrl);
        // A server's first answer may take a second on a busy machine, longer than the game's shortest time-outs:
        // one request made here keeps that out of the tests, and out of their request count.
        // A warm-up that goes unanswered leaves the test to the game's own time-outs, as without it, rather than
        // failing it before it starts.
        using (var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) })
        {
            try
            {
                using var warm = await client.GetAsync(new Uri(baseUrl + "/warm-up"));
            }
            catch (TaskCanceledException)
            {
            }
        }
        Interlocked.Exchange(ref server._requestsSeen, 0);
        return server;
    }

    /// <summary>
    /// Report answers by the first path segment, so a test picks the answer with the server address it
    /// hands out: "/reply-ok", "/reply-error", "/reply-garbage", "/reply-slow", "/reply-echo" (method, content
    /// type, User-Agent, Accept and body, as JSON with an "error" member), "/reply-500".
    /// </summary>
    private static async Task<bool> HandleReply(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (!path.StartsWith("/reply-", StringComparison.Ordinal))
        {
            return false;
        }
        var kind = path[7..].Split('/')[0];
        context.Response.ContentType = "application/json";
        switch (kind)
        {
            case "ok":
                await context.Response.WriteAsync("{\"status\":\"OK\"}");
                break;
            case "error":
                await context.Response.WriteAsync("{\"status\":\"FAIL\",\"error\":\"quota exceeded\"}");
                break;
            case "garbage":
                await context.Response.WriteAsync("<html>not json");
                break;
            case "slow":
                await Task.Delay(TimeSpan.FromSeconds(20), context.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
                break;
            case "echo":
                using (var reader = new StreamReader(context.Request.Body))
                {
                    var body = await reader.ReadToEndAsync();
                    var seen = $"{context.Request.Method}|{path}{context.Request.QueryString}|{context.Request.ContentType}|"
                        + $"{context.Request.Headers.UserAgent}|{context.Request.Headers.Accept}|{body}";
                    await context.Response.WriteAsync(System.Text.Json.JsonSerializer.Serialize(new { error = seen }));
                }
                break;
            default:
                context.Response.StatusCode = 500;
                await context.Response.WriteAsync("server error");
                break;
        }
        return true;
    }

    /// <summary>
    /// Replies no client should take whole, by the path "/hostile/KIND":
    /// "utf7" and "unknown-charset" (a short text in a charset that cannot be read);
    /// "huge" (1.5 GB declared and sent until the client leaves); "endless" (sent without a length until then);
    /// "gzip-bomb" (256 KB that unpack to 256 MB); "flood-BYTES" (a configuration text that sets "num_of_hints"
    /// and goes on with BYTES of entries that are no numbers);
    /// "huge-error" (a 500 whose status line and body run to megabytes); "long-status" (a 500 with an empty
    /// body and a status line of 30,000 characters);
    /// "redirect?to=ADDRESS" (a 307 to the address, any host); "redirect-loop" (302 to itself).
    /// </summary>
    private static async Task<bool> HandleHostile(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (!path.StartsWith("/hostile/", StringComparison.Ordinal))
        {
            return false;
        }
        var response = context.Response;
        var aborted = context.RequestAborted;
        switch (path[9..])
        {
            case "utf7":
                response.ContentType = "text/plain; charset=utf-7";
                await response.WriteAsync("ads_delay_seconds:240", aborted);
                break;
            case "unknown-charset":
                response.ContentType = "text/plain; charset=x-no-such-charset";
                await response.WriteAsync("ads_delay_seconds:240", aborted);
                break;
            case "huge":
                response.ContentType = "text/plain";
                response.ContentLength = 1_500_000_000;
                await SendUntilGone(response, 1_500_000_000, aborted);
                break;
            case "endless":
                response.ContentType = "text/plain";
                await SendUntilGone(response, long.MaxValue, aborted);
                break;
            case "gzip-bomb":
                response.ContentType = "text/plain";
                response.Headers.ContentEncoding = "gzip";
                var bomb = GzipBomb.Value;
                response.ContentLength = bomb.Length;
                await response.Body.WriteAsync(bomb, aborted);
                break;
            case "huge-error":
                response.StatusCode = 500;
                context.Features.Get<IHttpResponseFeature>()!.ReasonPhrase = new string('E', 30_000);
                await SendUntilGone(response, 8_000_000, aborted);
                break;
            case "long-status":
                response.StatusCode = 500;
                context.Features.Get<IHttpResponseFeature>()!.ReasonPhrase = new string('E', 30_000);
                break;
            case "redirect":
                response.StatusCode = 307;
                response.Headers.Location = context.Request.Query["to"].ToString();
                break;
            case var flood when flood.StartsWith("flood-", StringComparison.Ordinal):
                response.ContentType = "text/plain";
                await response.WriteAsync("num_of_hints:12#", aborted);
                await SendUntilGone(response, long.Parse(flood[6..], System.Globalization.CultureInfo.InvariantCulture), aborted);
                break;
            case "redirect-loop":
                response.StatusCode = 302;
                response.Headers.Location = "/hostile/redirect-loop";
                break;
            default:
                response.StatusCode = 404;
                break;
        }
        return true;
    }

    private static readonly Lazy<byte[]> GzipBomb = new(() =>
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize))
        {
            var zeros = new byte[1 << 20];
            for (var n = 0; n < 256; n++)
            {
                gzip.Write(zeros);
            }
        }
        return packed.ToArray();
    });

    /// <summary>Lines of text, up to <paramref name="length"/> bytes or until the client goes away.</summary>
    private static async Task SendUntilGone(HttpResponse response, long length, CancellationToken aborted)
    {
        var chunk = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("key:not a number#\n", 4096)));
        try
        {
            for (long sent = 0; sent < length; sent += chunk.Length)
            {
                await response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, length - sent)), aborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client has gone, as it should.
        }
    }

    /// <summary>
    /// Consent texts by the path "/consent-CHECK/gdpr/cst.xml": a document with every text and "enableCheck" set to
    /// CHECK ("none" leaves the element out); "malformed", "dtd" and "big" give damaged documents; "headers" answers
    /// "yes" with the request's User-Agent and Accept, joined by '|', as "text1".
    /// </summary>
    private static async Task<bool> HandleConsentTexts(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (!path.StartsWith("/consent-", StringComparison.Ordinal) || !path.EndsWith("/gdpr/cst.xml", StringComparison.Ordinal))
        {
            return false;
        }
        var check = path["/consent-".Length..path.IndexOf('/', 1)];
        context.Response.ContentType = "text/xml; charset=utf-8";
        // Damaged replies: cut off, with a document type that defines an entity, and far longer than consent texts are.
        var damaged = check switch
        {
            "malformed" => "<texts><titleText>Cut off",
            "dtd" => "<!DOCTYPE texts [<!ENTITY x \"From a DTD\">]><texts><text1>&x;</text1></texts>",
            "big" => "<texts><text1>" + new string('a', 40_000) + "</text1></texts>",
            _ => null,
        };
        if (damaged is not null)
        {
            await context.Response.WriteAsync(damaged);
            return true;
        }
        var text1 = check == "headers"
            ? System.Security.SecurityElement.Escape(context.Request.Headers.UserAgent + "|" + context.Request.Headers.Accept)
            : "Ads help.";
        var enableCheck = check == "headers" ? "yes" : check;
        await context.Response.WriteAsync("<texts><titleText>\n  Your privacy\n</titleText><text1>" + text1 + "</text1><text2>Sure?</text2>"
            + "<yesText>Yes</yesText><noText>No</noText>" + (check == "none" ? "" : "<enableCheck>" + enableCheck + "</enableCheck>") + "</texts>");
        return true;
    }

    private static async Task Handle(HttpContext context)
    {
        if (await HandleReply(context) || await HandleHostile(context) || await HandleConsentTexts(context))
        {
            return;
        }
        switch (context.Request.Path.Value)
        {
            case "/config.txt":
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync("ads_delay_seconds:240#has_news:1");
                break;
            case "/slow":
                await Task.Delay(TimeSpan.FromSeconds(20), context.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
                break;
            case "/echo":
                using (var reader = new StreamReader(context.Request.Body))
                {
                    var body = await reader.ReadToEndAsync();
                    var agent = context.Request.Headers.UserAgent.ToString();
                    var accept = context.Request.Headers.Accept.ToString();
                    await context.Response.WriteAsync($"{context.Request.Method}|{context.Request.ContentType}|{agent}|{accept}|{body}");
                }
                break;
            default:
                context.Response.StatusCode = 404;
                await context.Response.WriteAsync("no such page");
                break;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
