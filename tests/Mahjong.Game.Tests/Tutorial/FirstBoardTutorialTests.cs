using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Tutorial;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Tutorial;

/// <summary>The shipped tutorial on a new player's first board: loaded, shown, fed the board's presses and matches.</summary>
public sealed class FirstBoardTutorialTests
{
    // One row of four tiles side by side: the outer two are free, the inner two blocked.
    private static readonly string Row = Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000"));

    [Theory]
    // level, levels won once, levels won twice → whether the board gets the tutorial
    [InlineData(1, new int[0], new int[0], true)]
    [InlineData(2, new int[0], new int[0], false)]
    [InlineData(1, new[] { 1 }, new int[0], true)]
    [InlineData(1, new int[0], new[] { 1 }, false)]
    [InlineData(1, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 }, new int[0], true)]
    [InlineData(1, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, new int[0], false)]
    [InlineData(1, new[] { 51, 52, 53, 54, 55, 56, 57, 58, 59, 60 }, new int[0], true)]
    public void The_tutorial_comes_with_the_first_board_of_a_new_player_only(int level, int[] wonOnce, int[] wonTwice, bool shown)
    {
        using var host = new Mahjong.Engine.Hosting.HeadlessHost();
        foreach (var won in wonOnce.Concat(wonTwice).Concat(wonTwice))
        {
            LevelManager.AddWinningGame(won);
        }
        LevelManager.levelNo = level;

        Assert.Equal(shown, BoardScreenController.ShouldShowTutorial());
    }

    [Fact]
    public void A_new_player_is_shown_the_pair_to_match_and_each_press_and_match_moves_the_tutorial_on()
    {
        using var fixture = BoardFixture.Build(Row, level: 1, seed: 3);
        var board = fixture.Board;
        var tutorial = Assert.IsType<UnsequencedMahjongTutorialController>(board.tutorialController);
        var first = (TutorialItem_MatchIdenticalTiles)tutorial.makeFirstMatchStep!;
        fixture.Host.RunFor(1.1f);

        // The first message shows the face of the hinted pair, and the board shows the pair itself.
        Assert.True(first.isActive);
        var hinted = board.previousHintTiles;
        Assert.NotNull(hinted[0]);
        Assert.Same((hinted[0] as TileController2D)!.GetFaceSprite(), first.spriteRenderer1!.Sprite);
        Assert.All(board.hintParticleSystems, e => Assert.True(e!.SceneObject.ActiveInHierarchy));
        // The glow takes the board's scale, so that it is a tile's size wherever the fit put the board.
        var boardScale = board.mTilesContainer!.Transform.LossyScale.X;
        Assert.All(board.hintParticleSystems, e => Assert.Equal(boardScale, e!.Transform.LossyScale.X, 4));

        // A press on the panel is the tutorial's: no tile is taken, the panel slides away.
        fixture.Press(PanelOnScreen(first));
        Assert.Null(board.GetSelectedTileController());
        fixture.Host.RunFor(1.1f);
        Assert.False(first.SceneObject.ActiveSelf);

        // A blocked tile: its message; a free one before the first match: the first message again.
        var blocked = board.mUnmatchedTileControllersArray.First(t => !board.canTileBeMoved(t));
        fixture.Press(blocked);
        fixture.Host.RunFor(1.1f);
        Assert.True(tutorial.blockedTileSelectedStep!.isActive);
        fixture.Press(hinted[0]!);
        fixture.Host.RunFor(1.1f);
        Assert.True(first.isActive);
        Assert.False(tutorial.blockedTileSelectedStep.SceneObject.ActiveSelf);

        // The board tells of the match a quarter second after it; the first message then slides out in a second.
        fixture.Press(hinted[1]!);
        fixture.Host.RunFor(1.5f);
        Assert.True(hinted[0]!.isMatched() && hinted[1]!.isMatched());
        Assert.Equal(1, tutorial.matchesCount);
        Assert.True(tutorial.keepMakingMatchesStep!.isActive);
        Assert.False(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_fit_leaves_the_tutorials_band_free_and_a_later_board_has_no_tutorial()
    {
        // A tall square board, as high as the screen lets the fit make it.
        using (var fixture = BoardFixture.Build(Layouts.Xml(16, 16, Layouts.Block(16, 16, 8, 8, 0, 0)), level: 1))
        {
            var tutorial = fixture.Board.tutorialController!;
            var camera = Camera.FindByName(Camera.MainCameraName)!;
            var bandTop = PanelOnScreen(tutorial.panelBottom!).Y + (BandHeightOnScreen(tutorial) / 2f);
            var lowest = fixture.Board.mUnmatchedTileControllersArray.Min(t => camera.WorldToScreenPoint(t.Transform.Position).Y);
            Assert.True(lowest > bandTop, $"a tile at {lowest} lies in the band up to {bandTop}");
        }
        using var later = BoardFixture.Build(Row, level: 2);
        Assert.Null(later.Board.tutorialController);
        Assert.Null(SceneObject.FindObjectOfType<MahjongTutorialController>(includeInactive: true));
    }

    private static float BandHeightOnScreen(MahjongTutorialController tutorial)
    {
        var camera = tutorial.myCamera!;
        var band = tutorial.panelBottom!.Transform.Position;
        var half = tutorial.GetBottomHeight() * tutorial.Transform.LocalScale.Y / 2f;
        return camera.WorldToScreenPoint(band + new Vector3(0f, half, 0f)).Y - camera.WorldToScreenPoint(band - new Vector3(0f, half, 0f)).Y;
    }

    private static Vector2 PanelOnScreen(Component panel) => PanelOnScreen(panel.SceneObject);

    private static Vector2 PanelOnScreen(SceneObject panel)
    {
        var p = TutorialItem.myCamera!.WorldToScreenPoint(panel.Transform.Position);
        return new Vector2(p.X, p.Y);
    }
}
