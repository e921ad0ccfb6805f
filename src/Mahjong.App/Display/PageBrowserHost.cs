using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;

namespace Mahjong.App.Display;

/// <summary>
/// Opens the game's web pages in the player's browser: the system browser as a new tab, the in-app browser
/// as an overlay frame with a back button. The browser service has already refused unsafe addresses; the
/// page checks again.
/// </summary>
internal sealed class PageBrowserHost(PlayerSessions sessions, Logger log) : IBrowserHost
{
    public void Handle(BrowserEvent browserEvent)
    {
        var message = browserEvent.Kind switch
        {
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
    }
}
