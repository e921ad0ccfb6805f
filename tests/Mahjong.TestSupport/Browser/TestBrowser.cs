using Microsoft.Playwright;

namespace Mahjong.TestSupport.Browser;

/// <summary>Starts the found Chromium headless through Playwright, as the browser tests and the bench drive it.</summary>
public static class TestBrowser
{
    public static Task<IBrowser> LaunchAsync(IPlaywright playwright) => LaunchAsync(playwright, soundNeedsPress: false);

    /// <param name="soundNeedsPress">Keep each page silent until its first press, as a player's browser does (Playwright lets sound start at once).</param>
    public static Task<IBrowser> LaunchAsync(IPlaywright playwright, bool soundNeedsPress)
    {
        var path = ChromiumLocator.Path ?? throw new InvalidOperationException(ChromiumLocator.NotFoundMessage);
        return playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = path,
            Headless = true,
            // Without these Chromium keeps calling out to a network this machine does not have.
            Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
            IgnoreDefaultArgs = soundNeedsPress ? ["--autoplay-policy=no-user-gesture-required"] : null,
        });
    }
}
