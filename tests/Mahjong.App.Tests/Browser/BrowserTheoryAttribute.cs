using Mahjong.TestSupport.Browser;

namespace Mahjong.App.Tests.Browser;

/// <summary>A table of browser cases: skipped, saying why, when no Chromium is found, except in CI (CI=true), where it fails.</summary>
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
