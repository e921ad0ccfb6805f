using Mahjong.App.Tests.Browser;

namespace Mahjong.App.Tests;

/// <summary>
/// Tests that run the game itself share its process-wide statics, so they run one after another; those among
/// them that drive a page get a browser of their own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStaticsCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "Game statics";
}
