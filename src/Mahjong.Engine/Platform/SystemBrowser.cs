namespace Mahjong.Engine.Platform;

/// <summary>The current engine's system address opener (web pages, mail, store links).</summary>
public static class SystemBrowser
{
    public static bool OpenUrl(string url) => BrowserService.For(EngineRuntime.Current).OpenUrl(url);
}
