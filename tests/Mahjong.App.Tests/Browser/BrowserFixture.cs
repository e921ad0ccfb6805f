using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>One headless Chromium for the browser tests, started through Playwright with the found executable.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private IPlaywright? _playwright;
    private IBrowser? _browser;

    public IBrowser Browser => _browser ?? throw new InvalidOperationException(ChromiumLocator.NotFoundMessage);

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
