/*
 * Builds the square layout through the board fixture and checks that it ends up playable, with
 * four tiles, all unmatched, forming two pairs.
 */
using Mahjong.Content.Testing;
using Mahjong.Game.Board;

namespace Mahjong.Content.Tests.Board;

public class BoardFixtureTests
{
    [Fact]
    public void Square_layout_builds_and_becomes_playable()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        Assert.True(fixture.IsPlayable);
        Assert.Equal(4, fixture.Board.mAllTileControllersArray.Count);
        Assert.Equal(4, fixture.Board.mUnmatchedTileControllersArray.Count);
        Assert.Equal(2, fixture.Board.mPairsArray.Count);
    }
}
