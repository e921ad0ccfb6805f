/*
 * Forwards each call to the browser service looked up for the engine that is current at that
 * moment, and keeps no state itself. Adding and removing a handler each make that lookup too, so
 * remove one while the engine it was added under is current.
 */
namespace Mahjong.Engine.Platform;

/// <summary>The current engine's in-app browser.</summary>
public static class InAppBrowser
{
    private static BrowserService Service => BrowserService.For(EngineRuntime.Current);

    public static bool IsOpen => Service.IsInAppBrowserOpen;

    public static event Action<string, string>? LoadFinishedWithError
    {
        add => Service.LoadFinishedWithError += value;
        remove => Service.LoadFinishedWithError -= value;
    }

    public static event Action? BackButtonPressed
    {
        add => Service.BackButtonPressed += value;
        remove => Service.BackButtonPressed -= value;
    }

    public static void OpenUrl(string url, InAppBrowserOptions? options = null) => Service.OpenInApp(url, options);

    public static void Close() => Service.CloseInApp();

    public static void ClearCache() => Service.ClearInAppCache();
}
