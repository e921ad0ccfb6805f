/*
 * Zooms a real board in through its button, double-taps it with one finger and checks that scale,
 * position and zoom buttons are all back in their zoomed-out state.
 */
using System.Numerics;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class PinchZoomTests
{
    // The first finger of a touch screen also moves the pointer and begins a tracked press; a later finger does not.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_double_tap_zooms_out_and_the_bar_offers_zooming_in_again(int finger)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        var board = fixture.Board;
        var zoom = board.mTilesContainer!.GetComponent<PinchZoom>()!;
        var input = fixture.Host.Engine.Input;
        board.HandleButtonClick(board.mZoomInButton);
        board.zoomPopupDialog!.Hide();
        // Gives the zoom time to settle at 2 before the taps begin; the wait after them does the
        // same for the way back.
        fixture.Host.RunFor(0.6f);
        Assert.Equal(2f, zoom.PivotScale, 3);

        for (var tap = 0; tap < 2; tap++)
        {
            // Down and up each get a frame of their own, so the input sees two separate taps.
            input.FeedTouchDown(finger, new Vector2(640f, 500f));
            fixture.Host.Step();
            input.FeedTouchUp(finger, new Vector2(640f, 500f));
            fixture.Host.Step();
        }
        fixture.Host.RunFor(0.6f);

        Assert.Equal(1f, zoom.PivotScale, 3);
        Assert.Equal(zoom.originalPos, board.mTilesContainer.Transform.Position);
        Assert.Equal((true, false), (board.mZoomInButton!.ActiveSelf, board.mZoomOutButton!.ActiveSelf));
    }
}
