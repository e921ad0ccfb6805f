/*
 * Checks how hints and shuffles run out and come back, through rewarded ads and on the buttons
 * themselves. The board tests build a BoardFixture, let UseAds choose how the simulated ads
 * answer, lower a count, press buttons through HandleButtonClick and step the host until the
 * result can be read. UseAds has to run before the press, because the prompt needs an ad that is
 * already loaded. The board holds the counts, the prompts, the fallback countdown and the flags
 * that remember which action follows a reward, so the tests read their results there. The button
 * tests use no ads and call the hint and shuffle buttons directly.
 */
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class RewardTests
{
    /// <summary>
    /// Full and Unlimited both play a filled ad to its end and differ only in the
    /// USE_UNLIMITED_AS_REWARD switch. NoAd and ClosedEarly differ in the simulation mode passed to
    /// UseAds.
    /// </summary>
    public enum Outcome
    {
        Full,
        Unlimited,
        NoAd,
        ClosedEarly,
    }

    [Theory]
    [InlineData("HintButton", Outcome.Full, 50, "You earned\n50 hints\nto use in this round.")]
    [InlineData("ShuffleButton", Outcome.Full, 50, "You earned\n50 shuffles\nto use in this round.")]
    [InlineData("HintButton", Outcome.Unlimited, CounterButton.UnlimitedCount, "You earned unlimited\nhints & shuffles\nto use in this round.")]
    [InlineData("HintButton", Outcome.NoAd, 2, "Ad not available.\nPlease make sure that\ninternet connection\nis available.")]
    [InlineData("ShuffleButton", Outcome.NoAd, 2, "Ad not available.\nPlease make sure that\ninternet connection\nis available.")]
    [InlineData("HintButton", Outcome.ClosedEarly, 0, BoardScreenController.ViewingIncompleteMessage)]
    [InlineData("WatchVideoOnNoMoreMovesButton", Outcome.Full, 50, "You earned\n50 shuffles\nto use in this round.")]
    [InlineData("WatchVideoOnNoMoreMovesButton", Outcome.NoAd, 2, "Ad not available.\nPlease make sure that\ninternet connection\nis available.")]
    public void A_used_up_count_is_granted_once_by_the_outcome_of_its_reward_prompt(string trigger, Outcome outcome, int countAfter, string? message)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 4);
        var board = fixture.Board;
        UseAds(fixture, outcome switch
        {
            Outcome.NoAd => "fail",
            Outcome.ClosedEarly => "close-early",
            _ => "fill",
        });
        // This switch alone decides whether a watched ad adds a number or makes both buttons
        // unlimited, so it is set for every row.
        CurrentGameSettings.USE_UNLIMITED_AS_REWARD = outcome == Outcome.Unlimited;
        var hints = trigger == "HintButton";
        if (hints)
        {
            board.numOfRemainingHints = 0;
        }
        else
        {
            board.numOfRemainingShuffles = 0;
        }
        // Reads the board anew on each call, so the waits and loops below see the count change.
        // The no-more-moves trigger falls on the shuffle side, as it is not the hint button.
        int Count() => hints ? board.numOfRemainingHints : board.numOfRemainingShuffles;

        if (trigger.StartsWith("Watch", StringComparison.Ordinal))
        {
            // The no-more-moves dialog's offer asks for the ad at once.
            board.HandleButtonClick(new SceneObject(trigger));
        }
        else
        {
            board.HandleButtonClick(SceneObject.Find(trigger));
            Assert.True(board.rewardDialog!.IsShown);
            Assert.Contains(hints ? "hints." : "shuffles.", board.rewardDialog.ShownText(), StringComparison.Ordinal);
            // The hint and shuffle prompts share this dialog, so the button named for the hint
            // also accepts the shuffle offer.
            board.HandleButtonClick(board.rewardDialog.SceneObject.FindChild("Frame/Buttons/ShowRewardVideoForHintYesButton"));
        }
        Assert.False(board.IsRewardPromptVisible());

        // The ad, when one shows, stays up longer than the fallback wait: nothing may be granted while it is up.
        fixture.Host.WaitUntil("the ad to be asked for", () => SimulatedAds.Showing(fixture.Host.Engine) is not null || board.mInterstitialRewardCountdown > 0, 30);
        // When no ad shows, the wait above ended through the countdown and this loop is skipped.
        // Otherwise it steps frame by frame until the ad is gone, checking before each step that
        // the count is still zero.
        while (SimulatedAds.Showing(fixture.Host.Engine) is not null)
        {
            Assert.Equal(0, Count());
            fixture.Host.Step();
        }
        // A grant makes the count non-zero, but an ad closed early leaves it at 0, so there the
        // message is the only sign of the end. A shuffle that follows the grant must also have
        // finished building the board.
        fixture.Host.WaitUntil("the attempt to end", () => (Count() != 0 || board.MessageDialogText() == BoardScreenController.ViewingIncompleteMessage) && !board.mIsGeneratingBoard, 600);
        // The extra run gives a second grant time to arrive, which would change the count checked
        // next.
        fixture.Host.RunFor(3);

        // The expected counts are what remains after one automatic use. The button test below
        // shows a full grant adding 51 and a no-ad grant adding 3, so from zero they leave 0 + 51
        // - 1 = 50 and 0 + 3 - 1 = 2.
        Assert.Equal(countAfter, Count());
        if (outcome == Outcome.Unlimited)
        {
            // One unlimited reward covers both buttons, whichever of them asked for it. They hide
            // the number differently: the hint button empties its text, while the shuffle button
            // switches its text object off.
            Assert.True(board.mHintButton!.isUnlimited && board.mShuffleButton!.isUnlimited);
            Assert.Equal("", board.mHintButton.text!.Value);
            Assert.False(board.mShuffleButton.text!.SceneObject.ActiveSelf);
        }
        if (message is not null)
        {
            Assert.Equal(message, board.MessageDialogText());
        }
        // Nothing may stay pending: a countdown still running or a flag still set could grant or
        // act again later.
        Assert.Equal(0, board.mInterstitialRewardCountdown);
        Assert.False(board.isPromptingRewardOnHintClick || board.isPromptingRewardOnShuffleClick || board.shouldAutoHintAfterRewardAd || board.shouldAutoShuffleAfterRewardAd);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void A_declined_prompt_gives_back_the_time_it_was_open(bool countdownPrompt, int seconds)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 4);
        var board = fixture.Board;
        fixture.Settings.allowRewardedInterstitialAds = true;
        UseAds(fixture, "fill");
        if (countdownPrompt)
        {
            // With the threshold one below the present count, a single press on the hint button is
            // enough to bring up the countdown prompt. The other row sets the count to zero, which
            // brings up the plain reward dialog instead.
            CurrentGameSettings.numOfRemainingHintsWhenRewardedInterstitialShouldShow = board.numOfRemainingHints - 1;
        }
        else
        {
            board.numOfRemainingHints = 0;
        }
        board.HandleButtonClick(board.mHintButton!.SceneObject);
        // The two dialogs have different types, so the cast gives the conditional a common one.
        // Both have their No button at the same child path.
        var dialog = countdownPrompt ? (ShownPanel)board.rewardInterstitialPromptDialog! : board.rewardDialog!;
        Assert.True(dialog.IsShown);
        // Read once the prompt is open, so the difference below covers only the time spent in it.
        var start = board.mStartTimeMiliseconds;

        fixture.Host.RunFor(seconds);
        board.HandleButtonClick(dialog.SceneObject.FindChild("Frame/Buttons/ShowRewardVideoForHintNoButton"));

        Assert.False(board.IsRewardPromptVisible());
        // Declining moves the start time forward by as long as the prompt was open, so that time
        // does not count as play. Three seconds open must move it by 2950 to 3050 ms, the margin
        // allowing for whole frames.
        Assert.InRange(board.mStartTimeMiliseconds - start, (seconds * 1000) - 50, (seconds * 1000) + 50);
        // Two more frames show that declining did not start an ad after all.
        fixture.Host.Step(2);
        Assert.Null(SimulatedAds.Showing(fixture.Host.Engine));
    }

    [Fact]
    public void The_countdown_prompt_counts_down_rounding_half_up_and_plays_the_ad_once_past_9_5_seconds()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 4);
        var board = fixture.Board;
        fixture.Settings.allowRewardedInterstitialAds = true;
        UseAds(fixture, "fill");
        CurrentGameSettings.numOfRemainingHintsWhenRewardedInterstitialShouldShow = board.numOfRemainingHints - 1;
        board.HandleButtonClick(board.mHintButton!.SceneObject);
        var prompt = board.rewardInterstitialPromptDialog!;
        Assert.True(prompt.IsShown);
        var start = fixture.Host.Engine.Time.GameTimeDouble;
        string Shown() => prompt.countdownDigitText!.Value;
        // Runs up to a moment measured from the opening of the prompt, not for a further span. The
        // elapsed time is read again on each call, so a frame of overshoot in one wait does not
        // add to the next.
        void Until(double seconds) => fixture.Host.RunFor((float)(seconds - (fixture.Host.Engine.Time.GameTimeDouble - start)));

        // The digits are the rounded time left of ten seconds: 10 - 0.4 = 9.6 shows 10, 10 - 0.6 =
        // 9.4 shows 9, and 10 - 9.4 = 0.6 still shows 1.
        Until(0.4);
        Assert.Equal("10", Shown());
        Until(0.6);
        Assert.Equal("9", Shown());
        Until(9.4);
        Assert.Equal("1", Shown());
        Assert.Null(SimulatedAds.Showing(fixture.Host.Engine));
        // Only 0.3 seconds are left here, which rounds to 0, so the prompt closes and the ad
        // starts without a button being pressed.
        Until(9.7);

        Assert.False(prompt.IsShown);
        fixture.Host.Step(2);
        Assert.Equal(Mahjong.Engine.Platform.AdFormat.RewardedInterstitial, SimulatedAds.Showing(fixture.Host.Engine)?.Format);
    }

    // Steps: a number sets the count, "-" uses one, "x" adds the no-ad grant, "u" the full grant.
    [Theory]
    [InlineData(false, "0", 0, "0", false, false)]
    [InlineData(false, "2,-", 1, "1", true, false)]
    [InlineData(false, "2,u", 53, "53", true, false)]
    [InlineData(false, "2,x,-", 4, "4", true, false)]
    [InlineData(true, "2,u,-", CounterButton.UnlimitedCount, "", true, true)]
    [InlineData(true, "0,u", CounterButton.UnlimitedCount, "", true, true)]
    public void Hint_and_shuffle_buttons_count_down_grant_and_go_unlimited(bool unlimitedReward, string steps, int count, string shown, bool canUse, bool unlimited)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        CurrentGameSettings.USE_UNLIMITED_AS_REWARD = unlimitedReward;
        var hint = fixture.Board.mHintButton!;
        var shuffle = fixture.Board.mShuffleButton!;
        // Each step is applied to both buttons, so one row checks that they agree. For "2,x,-" the
        // count goes 2, 5, 4; for "2,u" without the unlimited reward it goes 2, 53.
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                case "-":
                    hint.descrementHint();
                    shuffle.descrementShuffles();
                    break;
                case "x":
                    hint.addExtraWhenRewardNotAvailable();
                    shuffle.addExtraWhenRewardNotAvailable();
                    break;
                case "u":
                    hint.setUnlimited();
                    shuffle.setUnlimited();
                    break;
                // Anything but the three symbols must be a whole number, or int.Parse throws and
                // the row fails.
                default:
                    hint.SetNumOfRemainingHints(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
                    shuffle.setNumberOfRemainingShuffles(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        Assert.Equal((count, count), (hint.GetNumOfRemainingHints(), shuffle.numOfRemainingShuffles));
        Assert.Equal((canUse, canUse), (hint.canHint(), shuffle.canShuffle()));
        Assert.Equal((unlimited, unlimited), (hint.isUnlimited, shuffle.isUnlimited));
        Assert.Equal(shown, hint.text!.Value);
        // An unlimited shuffle button hides its text object and may keep an old number in it, so
        // the text is read only while the object is active.
        Assert.Equal(unlimited ? "" : shown, shuffle.text!.SceneObject.ActiveSelf ? shuffle.text.Value : "");
        Assert.Equal((unlimited, unlimited), (hint.unlimitedIndicator!.ActiveSelf, shuffle.unlimitedIndicator!.ActiveSelf));
        // The sticker is optional: without one, the expected value stands in for it and the
        // comparison passes.
        Assert.Equal((count > 0, count > 0), (hint.sticker?.ActiveSelf ?? count > 0, shuffle.sticker?.ActiveSelf ?? count > 0));
    }

    [Theory]
    [InlineData(2, 3, "UU.")]
    [InlineData(1, 3, "UX.")]
    [InlineData(5, 3, "UUU")]
    [InlineData(0, 2, "XX")]
    public void The_shuffle_dots_show_what_is_left_and_used_as_far_as_there_are_dots(int left, int dots, string shown)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var button = new SceneObject("ShuffleDots");
        // Every dot gets an Unused and a Used child, and the whole tree stands before
        // ShuffleButton is added, so that its indicators can be taken from these children.
        foreach (var i in Enumerable.Range(0, dots))
        {
            var dot = new SceneObject("Indicator" + i);
            new SceneObject("Unused").SetParent(dot);
            new SceneObject("Used").SetParent(dot);
            dot.SetParent(button);
        }
        new SceneObject("UnlimitedIndicator").SetParent(button);
        var shuffle = button.AddComponent<ShuffleButton>();
        shuffle.USE_DOT_INDICATORS = true;

        // The total stays at 2 while the number left varies. With 1 left, one dot is unused, one
        // used and the third is off. With 5 left, all three dots show unused and the surplus has
        // no dot.
        shuffle.setNumberOfTotalShuffles(2);
        shuffle.setNumberOfRemainingShuffles(left);

        // A dot that is off is tested first, because ActiveSelf on its children tells only their
        // own state and not whether the dot is shown.
        var seen = string.Concat(shuffle.indicators.Select(d => !d.ActiveSelf ? '.' : d.FindChild("Unused")!.ActiveSelf ? 'U' : 'X'));
        Assert.Equal(shown, seen);
        Assert.False(button.FindChild("UnlimitedIndicator")!.ActiveSelf);
    }

    [Fact]
    public void The_board_start_sets_both_counts_and_a_used_up_shuffle_opens_the_prompt_without_shuffling()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 4);
        var board = fixture.Board;
        Assert.Equal((BoardScreenController.DEFAULT_NUMBER_OF_SHUFFLES, CurrentGameSettings.numOfHints), (board.mShuffleButton!.numOfRemainingShuffles, board.mHintButton!.numOfRemainingHint));
        Assert.Equal(CurrentGameSettings.numOfHints.ToString(System.Globalization.CultureInfo.InvariantCulture), board.mHintButton.text!.Value);

        board.numOfRemainingShuffles = 0;
        board.HandleButtonClick(board.mShuffleButton.SceneObject);

        Assert.True(board.rewardDialog!.IsShown);
        // No board is being generated, so the press has not shuffled. The flag checked next
        // records that a shuffle is to follow once the reward is given.
        Assert.False(board.mIsGeneratingBoard);
        Assert.True(board.shouldAutoShuffleAfterRewardAd);
    }

    // The simulation answers as the mode says; the board's rewarded formats are asked for again and, when they
    // fill, waited for, so that the prompt finds one ready.
    private static void UseAds(BoardFixture fixture, string mode)
    {
        // The simulation mode and the rewarded interstitial switch are set before the ads are
        // requested, so that both requests are made under them.
        SimulatedAds.Use(fixture.Host.Engine, mode);
        AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS = true;
        AdMobController.CreateRewardBasedVideo();
        AdMobController.CreateRewardBasedInterstitial();
        // In the "fail" mode no ad becomes ready, so waiting for one would only run into the
        // limit.
        if (mode != "fail")
        {
            fixture.Host.WaitUntil("the rewarded ads to load", () => AdMobController.IsRewardVideoReady() && AdMobController.IsRewardInterstitialReady(), 60);
        }
    }
}
