/*
 * Checks the board screen's bar: where its buttons and timer lie for a given screen, how it slides
 * in and out, and how it reacts to a resize, a banner, a match, a reshuffle and a win. The layout
 * theory gives GameUI.Compute plain numbers; the other bar tests build a whole board with
 * BoardFixture, step its host and read the bar's state. Apart from the test of the first layout,
 * these wait until the bar is in before they act, since the bar also moves while the board opens.
 */
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tests.Board;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class GameUITests
{
    // Buttons 76 wide with a gap of 12: a box of 88; the timer 160 wide.
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1f, 5, 2.4f, 0, 0f, 1280f, 1f, 1227.2f, 88.8f, 0f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 5, 0.75f, 0, 370f, 910f, 0.84364f, 864.08f, 458.8f, 0f)]
    [InlineData(3000, 720, 0f, 0f, 1f, 5, 2.4f, 0, 636f, 2364f, 1f, 2311.2f, 724.8f, 0f)]
    [InlineData(390, 844, 0f, 0f, 0.5f, 6, 0.75f, 0, 0f, 780f, 1f, 727.2f, 88.8f, 0f)]
    [InlineData(300, 844, 0f, 0f, 0.5f, 6, 0.75f, 0, 0f, 600f, 0.81667f, 555.27f, 88.8f, 0f)]
    [InlineData(390, 844, 34f, 44f, 0.5f, 5, 0.75f, 0, 0f, 780f, 1f, 727.2f, 88.8f, 88f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 5, 2.4f, 1, 0f, 1280f, 1f, 1227.2f, 88.8f, 79.2f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 5, 2.4f, 2, 0f, 1280f, 1f, 1227.2f, 88.8f, 66.4f)]
    // Buttons 76 high: the banner's drop counts in heights, the adaptive one from the top's height over the centre.
    [InlineData(1280, 720, 0f, 0f, 1f, 5, 2.4f, 3, 0f, 1280f, 1f, 1227.2f, 88.8f, 68.4f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 5, 2.4f, 4, 0f, 1280f, 1f, 1227.2f, 88.8f, 65.2f)]
    [InlineData(390, 844, 34f, 44f, 0.5f, 5, 0.75f, 4, 0f, 780f, 1f, 727.2f, 88.8f, 88f + 110.08f)]
    public void The_bar_lays_its_row_out_within_the_safe_area_and_a_span_of_the_screen_height(
        int width, int height, float bottomInset, float topInset, float scale, int slots, float rowRatio, int banner,
        float left, float right, float buttonScale, float firstButtonX, float timerX, float drop)
    {
        // The banner number packs three inputs: 0 is no banner, 1 and 3 a plain one, 2 and 4 an
        // adaptive one, and 3 and 4 also give a button height of 76 instead of 0.
        var layout = GameUI.Compute(new BarLayoutInput(
            width, height, new Rect(0f, bottomInset, width, height - bottomInset - topInset), scale, 88f, 160f, slots, rowRatio,
            BannerInGame: banner > 0, AdaptiveBanner: banner is 2 or 4, ButtonHeight: banner > 2 ? 76f : 0f));

        // The row is as wide as the screen height times rowRatio, centred, but no wider than the
        // safe area: 720 x 0.75 = 540 around 640 gives 370 to 910, while 720 x 2.4 = 1728 is cut
        // to 1280. Lengths are in canvas units, so 390 pixels at scale 0.5 make 780.
        Assert.Equal(left, layout.Left, 0.01f);
        Assert.Equal(right, layout.Right, 0.01f);
        // Buttons shrink only when the row is too narrow. The timer's 160 and a margin of 8.8 come
        // off first: (540 - 168.8) / (5 x 88) = 0.84364.
        Assert.Equal(buttonScale, layout.ButtonScale, 0.001f);
        // Buttons count from the right edge, and X is a centre: 910 - 8.8 - 44 x 0.84364 = 864.08.
        // The margin does not shrink with the buttons.
        Assert.Equal(firstButtonX, layout.FirstButtonX, 0.05f);
        Assert.Equal(firstButtonX - (88f * buttonScale), layout.ButtonX(1), 0.05f);
        Assert.Equal(timerX, layout.TimerX, 0.01f);
        // Without a banner the drop is the top inset in canvas units, 44 / 0.5 = 88; the bottom
        // inset adds nothing. A plain banner adds nine tenths of the button height, or of the 88
        // box when that height is 0: 68.4 and 79.2.
        Assert.Equal(drop, layout.BarDrop, 0.01f);
    }

    [Fact]
    public void The_bar_slides_out_above_the_screen_and_back_in_one_second_without_fading()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var bar = fixture.Board.gameUI!;
        var rect = bar.GetComponent<Mahjong.Engine.UI.RectTransform>()!;
        // The tween must be over too, or the bar could still be short of the place compared next.
        fixture.Host.WaitUntil("the bar in", () => bar.IsShown && bar.InView >= 1f && !Tween.IsTweening(bar.SceneObject), 120);
        AssertAt(bar.barVisiblePosition, bar);
        Assert.Equal(bar.centerTopPosition.Y, bar.barVisiblePosition.Y, 0.01f);

        bar.HideBar();
        // This wait and the next add up to 1.05 seconds, just past the one-second slide.
        fixture.Host.RunFor(0.5f);
        var halfway = bar.Transform.LocalPosition.Y;
        // The margin of one unit rules out a bar that has not started or has already jumped to its
        // end.
        Assert.InRange(halfway, bar.barVisiblePosition.Y + 1f, bar.barHiddenPosition.Y - 1f);
        // IsShown turns false while the bar is still sliding, so it tells where the bar is
        // heading; InView tells how far it has come.
        Assert.False(bar.IsShown);
        fixture.Host.RunFor(0.55f);

        AssertAt(bar.barHiddenPosition, bar);
        Assert.Equal(0f, bar.InView);
        // Hidden, its lower edge is above the screen's top; it never fades.
        Assert.True(bar.barHiddenPosition.Y - rect.SizeDelta.Y > bar.centerTopPosition.Y, $"the hidden bar's lower edge at {bar.barHiddenPosition.Y - rect.SizeDelta.Y}");
        Assert.Equal(1f, bar.GetComponent<Mahjong.Engine.UI.CanvasGroup>()!.Alpha);
        // Alpha stays 1, so presses have to be stopped by the canvas group's raycast setting.
        Assert.False(CanvasGroupAllowsPresses(bar));

        bar.ShowBar();
        fixture.Host.RunFor(0.5f);
        Assert.InRange(bar.InView, 0.01f, 0.999f);
        fixture.Host.RunFor(0.55f);
        AssertAt(bar.barVisiblePosition, bar);
        Assert.True(CanvasGroupAllowsPresses(bar));
    }

    [Fact]
    public void The_first_layout_sends_the_bar_from_far_above_to_its_hidden_place()
    {
        // With untilDone off, Build hands the board over early enough to see the bar's first
        // layout happen.
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);
        var bar = fixture.Board.gameUI!;
        fixture.Host.WaitUntil("the first layout", () => !bar.isFirstTime, 10);

        // Strictly above the hidden place, with a tween still running: the bar has been put far up
        // and is on its way down.
        Assert.True(bar.Transform.LocalPosition.Y > bar.barHiddenPosition.Y, $"the bar at {bar.Transform.LocalPosition} after the first layout");
        Assert.False(bar.IsShown);
        Assert.True(Tween.IsTweening(bar.SceneObject));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resize_snaps_the_bar_into_view_at_its_new_place_even_while_hidden(bool hidden)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var board = fixture.Board;
        var bar = board.gameUI!;
        fixture.Host.WaitUntil("the bar in", () => bar.IsShown && bar.InView >= 1f, 120);
        var before = bar.barVisiblePosition;
        if (hidden)
        {
            bar.HideBar();
            // 0.3 seconds is partway through the slide out, so the resize meets a running tween.
            fixture.Host.RunFor(0.3f);
        }

        fixture.Host.Engine.Screen.SetSize(390, 844);
        // Two frames are far too few for a one-second slide, so the bar can only be in place if it
        // was put there directly.
        fixture.Host.Step();
        fixture.Host.Step();

        Assert.Equal(390, bar.lastScreenWidth);
        Assert.NotEqual(before.Y, bar.barVisiblePosition.Y);
        AssertAt(bar.barVisiblePosition, bar);
        Assert.False(Tween.IsTweening(bar.SceneObject));
        // The resize overrides the earlier HideBar: the bar counts as shown again and takes
        // presses.
        Assert.True(bar.IsShown);
        Assert.True(CanvasGroupAllowsPresses(bar));
    }

    // Board 6000's shape is a tall one; here a board of four layers stands in for it.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(390, 844)]
    public void A_banner_that_loads_moves_the_bar_below_it_and_the_board_below_the_bar(int width, int height)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid144, level: 5);
        var board = fixture.Board;
        var bar = board.gameUI!;
        fixture.Host.Engine.Screen.SetSize(width, height);
        // Waiting for lastScreenWidth as well keeps the position stored next from being one laid
        // out for the fixture's first screen size.
        fixture.Host.WaitUntil("the bar in", () => bar.IsShown && bar.InView >= 1f && bar.lastScreenWidth == width && !Tween.IsTweening(bar.SceneObject), 120);
        var before = bar.barVisiblePosition.Y;
        Assert.False(board.fittedForBanner);

        // The simulation is chosen before SetupAds, so that the banner requested below is answered
        // with a fill.
        SimulatedAds.Use(fixture.Host.Engine, "fill");
        board.SetupAds();
        board.ShowBannerAd(true);
        fixture.Host.WaitUntil("the banner in", () => AdMobController.isBannerLoaded, 120);
        fixture.Host.Step(2);

        Assert.True(board.fittedForBanner);
        AssertAt(bar.barVisiblePosition, bar);
        var canvas = bar.GetComponent<Mahjong.Engine.UI.RectTransform>()!.Canvas!.RootCanvas;
        // The adaptive banner of this screen, from the top edge, in pixels; the bar's top edge lies below it.
        var bannerBottom = AdMobController.bannerView!.Y + AdMobController.bannerView.GetHeightInPixels();
        // The bar's Y is measured upwards from the screen's centre in canvas units; this turns it
        // into pixels down from the top. On a 720 high screen at scale 1, Y = 300 gives 360 - 300
        // = 60.
        var barTop = (height / 2f) - (bar.barVisiblePosition.Y * canvas.ScaleFactor);
        var barBottom = barTop + (bar.GetComponent<Mahjong.Engine.UI.RectTransform>()!.Rect.Height * canvas.ScaleFactor);
        Assert.True(before > bar.barVisiblePosition.Y);
        Assert.True(barTop >= bannerBottom, $"the bar's top at {barTop} px, the banner's foot at {bannerBottom} px");
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var half = Mahjong.Content.TileSets.TileSetCatalog.TopHalfSize;
        // WorldToScreenPoint counts upwards, hence the subtraction from the height. Each tile is
        // measured at its upper edge, half a tile above its centre, and the minimum is the one
        // nearest the screen's top.
        var tilesTop = board.mUnmatchedTileControllersArray.Min(t => height - camera.WorldToScreenPoint(t.Transform.TransformPoint(new System.Numerics.Vector3(0f, half.Y, 0f))).Y);
        Assert.True(tilesTop >= barBottom, $"the tiles' top at {tilesTop} px, the bar's foot at {barBottom} px");

        // Taking the banner away must undo both moves, or the board would stay fitted for a banner
        // that is gone.
        AdMobController.DisposeBannerAd();
        fixture.Host.Step(2);
        Assert.False(board.fittedForBanner);
        Assert.Equal(before, bar.barVisiblePosition.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(44f, 44)]
    [InlineData(43.2f, 44)]
    public void The_top_banner_keeps_below_what_the_safe_area_leaves_out_at_the_top(float topInset, int offset)
    {
        using var host = new Mahjong.Engine.Hosting.HeadlessHost();
        host.Engine.Screen.SetSize(390, 844);
        // The safe area starts 34 above the bottom, which must not count. For 43.2 it is 766.8
        // high and ends at 800.8, leaving 43.2 at the top, which is rounded up to 44 so that the
        // banner never overlaps the inset.
        host.Engine.Screen.SafeArea = new Rect(0f, 34f, 390f, 844f - 34f - topInset);

        Assert.Equal(offset, AdMobController.TopBannerOffset(host.Engine.Screen));
    }

    [Fact]
    public void The_tiles_left_follow_the_matches_and_show_only_when_the_player_wants_them_with_the_bar_in()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 4);
        var board = fixture.Board;
        var bar = board.gameUI!;
        fixture.Host.WaitUntil("the bar in", () => bar.IsShown && bar.InView >= 1f, 120);
        Assert.False(bar.tileStat!.ActiveSelf);

        bar.SetShowTileStat(true);
        // The bar goes out and in again after the setting changes; the count is expected once it
        // has come back.
        bar.HideBar();
        bar.ShowBar();
        fixture.Host.WaitUntil("the count in", () => bar.tileStat.ActiveSelf, 60);
        // Worked out before the match, which takes two tiles away.
        var left = (board.mUnmatchedTileControllersArray.Count - 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var free = board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved).ToList();
        // The count includes the tile itself, so more than one means that a free partner exists.
        var first = free.First(t => free.Count(o => o.mFaceValue == t.mFaceValue) > 1);
        board.handleTileClicked(first, true, true);
        board.handleTileClicked(free.First(t => t != first && t.mFaceValue == first.mFaceValue), true, true);
        fixture.Host.WaitUntil("the match", () => bar.tileCountLabel!.Value == left, 120);
        bar.HideBar();
        // No frame is stepped in between: the count goes as soon as the bar is told to hide, not
        // at the end of the slide.
        Assert.False(bar.tileStat.ActiveSelf);
    }

    [Fact]
    public void A_reshuffle_takes_the_bar_away_until_the_dealt_board_has_entered()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 4);
        var board = fixture.Board;
        var bar = board.gameUI!;
        fixture.Host.WaitUntil("the bar in", () => bar.IsShown && bar.InView >= 1f, 120);

        board.HandleButtonClick(SceneObject.Find("ShuffleButton"));
        // Without this check the loop below could be skipped and the test would pass having seen
        // nothing.
        Assert.True(board.IsBuildingBoard());
        var frames = 0;
        while (board.IsBuildingBoard())
        {
            Assert.False(bar.IsShown, $"the bar shown {frames} frames into the reshuffle");
            Assert.False(CanvasGroupAllowsPresses(bar));
            fixture.Host.Step();
            // The limit turns a reshuffle that never ends into a failure instead of a hang.
            Assert.True(++frames < 2000, "the reshuffle never ended");
        }

        fixture.Host.WaitUntil("the bar back", () => bar.IsShown && bar.InView >= 1f, 60);
        Assert.True(CanvasGroupAllowsPresses(bar));
    }

    [Fact]
    public void A_win_leaves_the_bar_in_view_until_the_end_sequence_but_its_tools_take_no_press()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var board = fixture.Board;
        var bar = board.gameUI!;
        fixture.Host.WaitUntil("the bar in", () => bar.IsShown && bar.InView >= 1f, 120);
        var hints = board.numOfRemainingHints;

        fixture.ReplayPairs();
        fixture.Host.WaitUntil("the win", () => board.mIsGameOver, 200);
        Assert.True(bar.IsShown);
        // Both tools are pressed after the win, while the bar is still in view and would seem to
        // offer them.
        board.HandleButtonClick(SceneObject.Find("HintButton"));
        board.HandleButtonClick(SceneObject.Find("ShuffleButton"));
        fixture.Host.RunFor(1.0f);

        Assert.True(bar.IsShown);
        Assert.True(SceneObject.Find("Bar")!.FindChild("Timer")!.ActiveSelf);
        Assert.False(board.hasShownGameOverSequence);
        // A refused press leaves no trace: no hint is spent, no reward prompt opens and no
        // reshuffle begins.
        Assert.Equal(hints, board.numOfRemainingHints);
        Assert.False(board.IsRewardPromptVisible());
        Assert.False(board.IsBuildingBoard());

        fixture.Host.WaitUntil("the end sequence", () => board.hasShownGameOverSequence, 60);
        Assert.False(bar.IsShown);
        Assert.False(SceneObject.Find("Bar")!.FindChild("Timer")!.ActiveSelf);
    }

    /// <summary>
    /// Compares with a small tolerance, since a tween's end position need not match to the last
    /// bit.
    /// </summary>
    private static void AssertAt(System.Numerics.Vector3 place, GameUI bar) =>
        Assert.True(System.Numerics.Vector3.Distance(place, bar.Transform.LocalPosition) < 0.01f, $"the bar at {bar.Transform.LocalPosition}, not {place}");

    private static bool CanvasGroupAllowsPresses(GameUI bar) => Mahjong.Engine.UI.CanvasGroup.AllowsRaycasts(bar.SceneObject);
}
