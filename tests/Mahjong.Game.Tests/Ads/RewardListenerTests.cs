/*
 * Checks how rewarded-ad events reach the board. The main test plays a string of event letters
 * into the listener found in a built board, then reads the outcome from the hint count and the
 * message dialog. The other test checks that the hint and shuffle buttons carry listeners of their
 * own and that the ad controller finds three in the scene.
 */
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Ads;

public sealed class RewardListenerTests
{
    // Events: c completed, i incomplete, x closed, n not available, f failed to show, l loaded; "." a frame between.
    [Theory]
    [InlineData("cx", 1, 0)]
    [InlineData("ix", 0, 1)]
    [InlineData("n", 1, 0)]
    [InlineData("c.", 0, 0)]
    [InlineData("c.x", 1, 0)]
    [InlineData("fl", 0, 0)]
    [InlineData("cix", 1, 0)]
    public void The_board_hears_a_rewarded_ad_s_outcome_once_on_the_frame_after_its_close(string events, int granted, int incomplete)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var board = fixture.Board;
        // Starting from no hints, any positive count afterwards proves that a reward was granted.
        board.numOfRemainingHints = 0;
        board.isPromptingRewardOnHintClick = true;
        var listener = SceneObject.FindObjectOfType<AfterNoMoreMovesRewardAdListener>()!;

        foreach (var e in events)
        {
            switch (e)
            {
                case 'c': listener.OnRewardVideoCompleted(); break;
                case 'i': listener.OnRewardVideoIncomplete(); break;
                case 'x': listener.OnRewardVideoClosed(); break;
                case 'n': listener.OnRewardAdNotAvailable(); break;
                case 'f': listener.OnRewardVideoFailedToShow(); break;
                case 'l': listener.OnRewardAdLoaded(); break;
                default: fixture.Host.Step(); break;
            }
        }
        // Leaves frames for an outcome still pending after the last event. In "c." the ad was
        // never closed, so nothing arrives even now.
        fixture.Host.Step(5);

        Assert.Equal(granted == 1, board.numOfRemainingHints > 0);
        Assert.Equal(incomplete == 1, board.MessageDialogText() == Mahjong.Game.BoardScreen.BoardScreenController.ViewingIncompleteMessage);
        // Five more frames must leave the count alone, or the same reward would have been granted
        // twice.
        var hints = board.numOfRemainingHints;
        fixture.Host.Step(5);
        Assert.Equal(hints, board.numOfRemainingHints);
        Assert.Equal(events.Contains('n'), !listener.isRewardAdAvailable);
    }

    [Fact]
    public void The_hint_and_shuffle_buttons_carry_their_listeners()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);

        Assert.NotNull(fixture.Board.mHintButton!.GetComponent<HintButtonRewardAdListener>());
        Assert.NotNull(fixture.Board.mShuffleButton!.GetComponent<ShuffleButtonRewardAdListener>());
        Assert.Equal(3, AdMobControllerListeners());
    }

    private static int AdMobControllerListeners()
    {
        // Fills the static array read below, so it has to run first.
        AdMobController.GetRewardAdListeners();
        return AdMobController.rewardAdListeners!.Length;
    }
}
