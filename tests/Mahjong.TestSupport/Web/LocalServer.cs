using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Mahjong.TestSupport.Web;

/// <summary>A Kestrel server on 127.0.0.1 and an ephemeral port, answering a few fixed paths.</summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LocalServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<LocalServer> StartAsync()
    {
        var (app, baseUrl) = await LoopbackApp.StartAsync(a => a.Run(Handle));
        return new LocalServer(app, baseUrl);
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

    private static async Task Handle(HttpContext context)
    {
        if (await HandleReply(context))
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
