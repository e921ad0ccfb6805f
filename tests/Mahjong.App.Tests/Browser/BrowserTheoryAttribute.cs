using Mahjong.TestSupport.Browser;

namespace Mahjong.App.Tests.Browser;

/// <summary>A table of tests in a real browser, skipped or failed as <see cref="BrowserFactAttribute"/> says.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public BrowserTheoryAttribute()
    {
        if (ChromiumLocator.Path is null && !ChromiumLocator.IsCi)
        {
            Skip = ChromiumLocator.NotFoundMessage + " Browser tests skipped.";
        }
    }
}
