/*
 * Lets test classes that name this collection share one BrowserFixture.
 */
namespace Mahjong.App.Tests.Browser;

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "browser";
}
