using System.Net;

namespace Mahjong.Engine.Web;

/// <summary>The one HTTP client of the process; time-outs are per request, so the client itself waits forever.</summary>
internal static class WebClientHolder
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
