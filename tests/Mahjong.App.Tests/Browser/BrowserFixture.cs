using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// A headless Chromium for one browser test class, started through Playwright with the found executable, and a
/// context of its own for each test. A class takes it as <c>IClassFixture&lt;BrowserFixture&gt;</c>: each class
/// has its own browser, so the classes run side by side, as many at once as the assembly's parallel width allows.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private IPlaywright? _playwright;
    private IBrowser? _browser;

    public IBrowser Browser => _browser ?? throw new InvalidOperationException(ChromiumLocator.NotFoundMessage);

    /// <summary>A fresh context for one test: a page of that size, with touch when asked.</summary>
    public Task<IBrowserContext> NewContextAsync(int width = 1280, int height = 720, bool touch = false) =>
        Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height }, HasTouch = touch });

    public async Task InitializeAsync()
    {
        if (ChromiumLocator.Path is null)
        {
            return;
        }
        _playwright = await Playwright.CreateAsync();
        _browser = await TestBrowser.LaunchAsync(_playwright);
    }

    public async Task DisposeAsync()
    {
        if (_browser is not null)
        {
            await _browser.DisposeAsync();
        }
        _playwright?.Dispose();
    }
}
