using System.Net;

namespace Mahjong.Engine.Web;

/// <summary>
/// The one HTTP client of the process; time-outs are per request, so the client itself waits forever.
/// Redirects are the request's to follow, which follows only those within the address's origin.
/// </summary>
internal static class WebClientHolder
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
