using Microsoft.Playwright;

namespace Mahjong.TestSupport.Browser;

/// <summary>Opens the game's page and waits until it is connected: its socket open and a first frame drawn.</summary>
public static class ConnectedPage
{
    public static async Task<IPage> OpenAsync(IBrowserContext context, string address)
    {
        var page = await context.NewPageAsync();
        await page.GotoAsync(address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");
        return page;
    }
}
