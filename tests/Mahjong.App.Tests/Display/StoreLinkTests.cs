/*
 * Pins which links PageBrowserHost.CheckedStoreLink hands back unchanged and which it turns into
 * null: an empty id, a second parameter, another market path and a web address are each refused.
 */
using Mahjong.App.Display;

namespace Mahjong.App.Tests.Display;

public sealed class StoreLinkTests
{
    [Theory]
    [InlineData("market://details?id=app.mahjong.solitaire", "market://details?id=app.mahjong.solitaire")]
    [InlineData("market://details?id=", null)]
    [InlineData("market://details?id=app&x=javascript:1", null)]
    [InlineData("market://search?q=mahjong", null)]
    [InlineData("https://example.org", null)]
    public void Only_the_games_store_link_form_goes_to_the_page(string link, string? page) =>
        Assert.Equal(page, PageBrowserHost.CheckedStoreLink(link));
}
