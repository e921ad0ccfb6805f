using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Platform;

/// <summary>
/// The system browser and the in-app browser of one engine, both forwarded to the host. Only http and
/// https pages open (mail links go to the system); store links ("market:") are recorded and never
/// opened; any other address is refused with a logged error. The host reports load errors and the back
/// button from any thread; the events follow on the engine thread.
/// </summary>
public sealed class BrowserService : IEngineSystem
{
    private EngineRuntime? _engine;

    internal BrowserService(EngineRuntime engine)
    {
        _engine = engine;
    }

    public static BrowserService For(EngineRuntime engine) => EngineSystems.For(engine).Browser;

    public IBrowserHost Host { get; set; } = new RecordingBrowserHost();

    public bool IsInAppBrowserOpen { get; private set; }

    /// <summary>The address of the page in the in-app browser, or empty.</summary>
    public string InAppUrl { get; private set; } = "";

    /// <summary>A page failed to load in the in-app browser: its address and the error text.</summary>
    public event Action<string, string>? LoadFinishedWithError;

    /// <summary>The back button was pressed while the in-app browser was open.</summary>
    public event Action? BackButtonPressed;

    /// <summary>Opens an address with the system; false when refused.</summary>
    public bool OpenUrl(string url)
    {
        var scheme = SchemeOf(url);
        if (scheme is "market")
        {
            Log.Info($"Browser::OpenUrl store link recorded: {url}");
            Host.Handle(new BrowserEvent(BrowserEventKind.StoreLink, url, null));
            return true;
        }
        if (scheme is not ("http" or "https" or "mailto"))
        {
            Log.Error($"Browser::OpenUrl refused the address \"{url}\"");
            return false;
        }
        Host.Handle(new BrowserEvent(BrowserEventKind.OpenExternal, url, null));
        return true;
    }

    /// <summary>Opens a web page in the in-app browser; throws for an address it cannot show (the caller falls back).</summary>
    public void OpenInApp(string url, InAppBrowserOptions? options = null)
    {
        if (SchemeOf(url) is not ("http" or "https"))
        {
            throw new ArgumentException($"The in-app browser shows only web pages, not \"{url}\".", nameof(url));
        }
        IsInAppBrowserOpen = true;
        InAppUrl = url;
        Host.Handle(new BrowserEvent(BrowserEventKind.OpenInApp, url, options ?? new InAppBrowserOptions()));
    }

    public void CloseInApp()
    {
        if (!IsInAppBrowserOpen)
        {
            return;
        }
        IsInAppBrowserOpen = false;
        InAppUrl = "";
        Host.Handle(new BrowserEvent(BrowserEventKind.CloseInApp, "", null));
    }

    public void ClearInAppCache() => Host.Handle(new BrowserEvent(BrowserEventKind.ClearInAppCache, "", null));

    /// <summary>Called by the host, from any thread, when a page of the in-app browser fails to load.</summary>
    public void ReportLoadError(string url, string error) =>
        Engine.Post(() =>
        {
            if (IsInAppBrowserOpen)
            {
                LoadFinishedWithError?.Invoke(url, error);
            }
        });

    /// <summary>Called by the host, from any thread, when the back button is pressed over the in-app browser.</summary>
    public void ReportBackButton() =>
        Engine.Post(() =>
        {
            if (IsInAppBrowserOpen)
            {
                BackButtonPressed?.Invoke();
            }
        });

    private EngineRuntime Engine => _engine ?? throw new InvalidOperationException("The browser service has no engine.");

    private static string SchemeOf(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return "";
        }
        var colon = url.IndexOf(':', StringComparison.Ordinal);
        return colon <= 0 ? "" : url[..colon].Trim().ToLowerInvariant();
    }
}
