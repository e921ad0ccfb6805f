using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;

namespace Mahjong.App.Display;

/// <summary>
/// Opens the game's web pages in the player's browser: the system browser as a new tab, the in-app browser
/// as an overlay frame with a back button. The browser service has already refused unsafe addresses; the
/// page checks again.
/// </summary>
internal sealed class PageBrowserHost(PlayerSessions sessions, Logger log, Action<string, string>? loadFailed = null) : IBrowserHost
{
    // A page the frame cannot reach says nothing to the page that holds the frame, so the program asks for it
    // itself: a page that does not answer at all is a load error. Any answer, an error status included, is a page.
    private static readonly HttpClient Probe = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = TimeSpan.FromSeconds(8),
    };

    /// <summary>The store's link form the game uses; the player's system hands such a link to its store app.</summary>
    public const string StoreLink = "market://details?id=";

    /// <summary>The link itself when it is a store link of the game's form with a plain identifier; null for any other address.</summary>
    public static string? CheckedStoreLink(string url)
    {
        if (!url.StartsWith(StoreLink, StringComparison.Ordinal))
        {
            return null;
        }
        var id = url[StoreLink.Length..];
        return id.Length is > 0 and <= 150 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_') ? url : null;
    }

    public void Handle(BrowserEvent browserEvent)
    {
        var message = browserEvent.Kind switch
        {
            BrowserEventKind.StoreLink when CheckedStoreLink(browserEvent.Url) is { } store => new PageMessage("open").With("url", store).With("inApp", false),
            BrowserEventKind.OpenExternal => new PageMessage("open").With("url", browserEvent.Url).With("inApp", false),
            BrowserEventKind.OpenInApp => new PageMessage("open").With("url", browserEvent.Url).With("inApp", true)
                .With("title", browserEvent.Options?.PageTitle ?? "").With("back", browserEvent.Options?.BackButtonText ?? ""),
            BrowserEventKind.CloseInApp => new PageMessage("closeBrowser"),
            _ => null,
        };
        if (message is null)
        {
            log.Write(LogLevel.Info, $"PageBrowserHost::Handle {browserEvent.Kind} {browserEvent.Url}");
            return;
        }
        if (!sessions.SendEvent(message.ToString()))
        {
            log.Write(LogLevel.Warning, $"PageBrowserHost::Handle no page is open to show {browserEvent.Url}");
        }
        if (browserEvent.Kind == BrowserEventKind.OpenInApp && loadFailed is not null)
        {
            _ = CheckReachableAsync(browserEvent.Url);
        }
    }

    private async Task CheckReachableAsync(string url)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var response = await Probe.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            log.Write(LogLevel.Info, $"PageBrowserHost the page {url} did not answer: {e.Message}");
            loadFailed!(url, e.Message);
        }
    }
}
