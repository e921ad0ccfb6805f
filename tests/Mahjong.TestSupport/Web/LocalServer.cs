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

    private static async Task Handle(HttpContext context)
    {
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
