/*
 * Pins down two title screen rules as tables of input and result: how a configured news address
 * becomes an https link or null, and which layout a screen size and TV flag give. Both are static
 * calls on plain values, so no host is needed.
 */
using Mahjong.Game.Screens.Title;

namespace Mahjong.Game.Tests.Screens;

public sealed class TitleRulesTests
{
    /// <summary>
    /// A colon is accepted before a port but not after a scheme, and "://" is refused even inside a
    /// query.
    /// </summary>
    [Theory]
    [InlineData("news.example.com", "https://news.example.com")]
    [InlineData("news.example.com/today?v=2", "https://news.example.com/today?v=2")]
    [InlineData("news.example.com:8443/a", "https://news.example.com:8443/a")]
    [InlineData("", null)]
    [InlineData("news.example.com/a b", null)]
    [InlineData(" news.example.com", null)]
    [InlineData("news.example.com\n", null)]
    [InlineData("https://news.example.com", null)]
    [InlineData("news.example.com/?next=http://elsewhere.example", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/local/path", null)]
    [InlineData("news.example.com\\..\\x", null)]
    public void The_news_address_is_the_configured_one_behind_https_only_when_it_is_a_plain_web_address(string configured, string? expected)
    {
        Assert.Equal(expected, NewsAddress.From(configured));
    }

    /// <summary>
    /// The TV flag outranks the size. Without it only narrow upright screens count as phones: 720
    /// by 1280 does, while 1280 by 720 and an empty screen get the tablet layout.
    /// </summary>
    [Theory]
    [InlineData(390, 844, false, TitleLayout.Phone)]
    [InlineData(720, 1280, false, TitleLayout.Phone)]
    [InlineData(768, 1024, false, TitleLayout.Tablet)]
    [InlineData(1024, 768, false, TitleLayout.Tablet)]
    [InlineData(1280, 720, false, TitleLayout.Tablet)]
    [InlineData(1920, 1080, true, TitleLayout.TV)]
    [InlineData(390, 844, true, TitleLayout.TV)]
    [InlineData(0, 0, false, TitleLayout.Tablet)]
    public void The_title_is_laid_out_as_a_phone_a_tablet_or_a_TV(int width, int height, bool isTV, TitleLayout expected)
    {
        Assert.Equal(expected, TitleLayouts.For(width, height, isTV));
    }
}
