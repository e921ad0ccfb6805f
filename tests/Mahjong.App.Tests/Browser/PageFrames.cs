using Mahjong.App.Tests.Display;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>Waits on what the page shows, told by the frames the game has sent it.</summary>
internal static class PageFrames
{
    /// <summary>
    /// Waits until the page has drawn the newest frame the game had sent by now, or a later one, with all its
    /// pictures and fonts. Neither one more draw nor settled alone will do: a still screen is sent no more
    /// frames, so its draw may already have come, and the page may be settled on the frame before the newest.
    /// Polled on a timer, not on animation frames: tests count the animation frames the page asks for, and on a
    /// busy machine a wait that is not met at once would add its own.
    /// </summary>
    internal static Task NewestDrawnAsync(IPage page, TestDisplay display) =>
        page.WaitForFunctionAsync(
            "n => mahjongDisplay.stats.lastFrameNumber >= n && mahjongDisplay.stats.settled",
            display.NewestFrameNumber,
            new PageWaitForFunctionOptions { PollingInterval = 10 });
}
