using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Mahjong.TestSupport.Web;

/// <summary>Another web site on this machine (its own port, so its own origin) with one empty page.</summary>
public sealed class OtherSite : IAsyncDisposable
{
    private readonly WebApplication _app;

    private OtherSite(WebApplication app, string origin)
    {
        _app = app;
        Origin = origin;
    }

    public string Origin { get; }

    public static async Task<OtherSite> StartAsync()
    {
        var (app, origin) = await LoopbackApp.StartAsync(a => a.MapGet("/", () => Results.Content("<html><body>elsewhere</body></html>", "text/html")));
        return new OtherSite(app, origin);
    }

    public ValueTask DisposeAsync() => _app.DisposeAsync();
}
