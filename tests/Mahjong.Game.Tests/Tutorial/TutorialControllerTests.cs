/*
 * Drives the two tutorial controllers on a headless host and checks which panel shows after
 * matches, blocked presses, taps and restarts. A test that needs a scene builds its own
 * TutorialRig, calls the controller's event methods directly in place of a board, and runs the
 * host's clock on so that waits and slides finish before it looks. Results are read from
 * rig.Showing, which counts a step only while its object is active and isActive is set, so a panel
 * still sliding out is already missing from it. Tests of the event-driven variant cast
 * rig.Controller to reach its counters and close flags.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Tutorial;

namespace Mahjong.Game.Tests.Tutorial;

public sealed class TutorialControllerTests
{
    /// <summary>
    /// Times are seconds from the start, with three steps in the rig. A match made while the next
    /// step is still waiting does not count, but restarts the wait: after 0, 0.2 and 0.4 the index
    /// is 1 and the panel is due at 0.65, so nothing shows at 0.6 and Match1 shows at 0.7. Matches
    /// 0.3 apart each count, and the index runs on past the last step, to 4 after four matches.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f }, 1)]
    [InlineData(new[] { 0f, 0.1f }, 1)]
    [InlineData(new[] { 0f, 0.2f, 0.4f }, 1)]
    [InlineData(new[] { 0f, 0.3f }, 2)]
    [InlineData(new[] { 0f, 0.3f, 0.6f }, 3)]
    [InlineData(new[] { 0f, 0.3f, 0.6f, 0.9f }, 4)]
    public void Each_match_advances_the_sequence_one_step_a_quarter_second_later_and_quick_matches_once(float[] matchTimes, int expectedIndex)
    {
        using var rig = TutorialRig.Sequenced(3);
        Assert.Equal(["Match0"], rig.Showing);

        var elapsed = 0f;
        foreach (var at in matchTimes)
        {
            // The times are absolute, so the host runs only the gap since the previous match.
            rig.Host.RunFor(at - elapsed);
            elapsed = at;
            rig.Controller.OnTilesMatched();
        }
        // Completed steps hide at once; the next one waits its quarter second.
        rig.Host.RunFor(0.2f);
        Assert.Empty(rig.Showing);
        // Now 0.3 seconds have passed since the last match, just over the quarter second.
        rig.Host.RunFor(0.1f);

        Assert.Equal(expectedIndex, rig.Controller.currentStepIndex);
        // Past the last step nothing shows.
        Assert.Equal(expectedIndex < 3 ? ["Match" + expectedIndex] : [], rig.Showing);
    }

    /// <summary>
    /// The interruption changes activeStep but leaves currentStepIndex at 0. The match that ends it
    /// counts for the sequence too, so Match1 follows and Match0 does not come back.
    /// </summary>
    [Fact]
    public void A_blocked_tile_interrupts_with_the_blocked_tile_panel_and_the_next_match_resumes_the_sequence()
    {
        using var rig = TutorialRig.Sequenced(3);

        rig.Controller.OnBlockedTileSelected();

        Assert.Equal(["Blocked"], rig.Showing);
        Assert.Same(rig.Blocked, rig.Controller.activeStep);
        Assert.Equal(0, rig.Controller.currentStepIndex);

        rig.Controller.OnTilesMatched();
        rig.Host.RunFor(0.3f);
        Assert.Equal(["Match1"], rig.Showing);
    }

    /// <summary>
    /// The band's box is 2 high around -4 and the optional panel's 1.5 high around 3, so they cover
    /// -5 to -3 and 2.25 to 3.75. The open board case lies halfway, at -0.5, and meets neither. The
    /// 0 of the first case is not used.
    /// </summary>
    [Theory]
    [InlineData("active panel", 0f, true)]
    [InlineData("band under a hidden panel", TutorialRig.BandY, true)]
    [InlineData("hidden optional panel", TutorialRig.OptionalY, false)]
    [InlineData("open board", 0.5f * (TutorialRig.BandY + TutorialRig.OptionalY), false)]
    public void A_press_is_the_tutorials_on_an_active_panel_or_on_its_band(string where, float worldY, bool hit)
    {
        using var rig = TutorialRig.Sequenced(2);
        // The first step shows on the band; the panel of the first case is moved up to its own place.
        var y = where == "active panel" ? TutorialRig.OptionalY : worldY;
        if (where == "active panel")
        {
            rig.Controller.OnBlockedTileSelected();
            // A panel grows into place in a second; from nothing its box meets no ray.
            rig.Host.RunFor(1.1f);
        }
        else
        {
            // With no panel active, a hit can only come from the band itself, and the optional
            // panel's place must give none.
            rig.Controller.Deactivate();
        }
        // The mouse position is in screen pixels, so the world point goes through the tutorial
        // camera first; the step that follows lets the engine take it in.
        rig.Host.Engine.Input.FeedMouseMove(rig.OnScreen(new Vector3(0f, y, 0f)));
        rig.Host.Step();

        Assert.Equal(hit, rig.Controller.IsHit(null));
    }

    /// <summary>
    /// No match gives First, one or two give Keep, three give Hints, four give All and five give
    /// nothing. A closed Keep or All, or Hints that were activated before, leave the choice empty
    /// and do not fall through to another message.
    /// </summary>
    [Theory]
    // matches so far, closed keep-making, closed match-all, get-hints shown before → the message a free-tile press shows
    [InlineData(0, false, false, false, "First")]
    [InlineData(1, false, false, false, "Keep")]
    [InlineData(2, false, false, false, "Keep")]
    [InlineData(2, true, false, false, null)]
    [InlineData(3, false, false, false, "Hints")]
    [InlineData(3, false, false, true, null)]
    [InlineData(4, false, false, true, "All")]
    [InlineData(4, false, true, true, null)]
    [InlineData(5, false, false, true, null)]
    public void The_unsequenced_tutorial_chooses_its_message_from_the_matches_so_far(int matches, bool keepClosed, bool allClosed, bool hintsShown, string? expected)
    {
        using var rig = TutorialRig.Unsequenced();
        var controller = (UnsequencedMahjongTutorialController)rig.Controller;
        // The state is written straight into the controller, so no earlier message has been shown
        // or slid out when the press comes.
        controller.matchesCount = matches;
        controller.keepMakingMatchesStep!.isCloseButtonClicked = keepClosed;
        controller.matchAllToWinStep!.isCloseButtonClicked = allClosed;
        controller.getHintsStep!.activateCount = hintsShown ? 1 : 0;

        controller.OnTileSelected();
        // The others slide out within a second.
        rig.Host.RunFor(1.1f);

        Assert.Equal(expected, controller.activeStep?.Name);
        Assert.Equal(expected is null ? [] : [expected], rig.Showing);
    }

    /// <summary>
    /// The count goes 1 Keep, blocked press, 2 Keep, 3 Hints, restart, 4 All, then 5 and 6 with
    /// nothing. Had the restart cleared it, the fourth match would show Keep again.
    /// </summary>
    [Fact]
    public void Matches_walk_the_unsequenced_messages_once_each_and_a_blocked_press_or_a_restart_never_resets_the_count()
    {
        using var rig = TutorialRig.Unsequenced();
        var controller = (UnsequencedMahjongTutorialController)rig.Controller;
        var shown = new List<string?>();
        void Match()
        {
            controller.OnTilesMatched();
            rig.Host.RunFor(1.1f);
            // SingleOrDefault gives null when no panel shows and throws when two do, so each match
            // also checks that messages do not overlap.
            shown.Add(rig.Showing.SingleOrDefault());
        }

        controller.Restart();
        Assert.Equal(["First"], rig.Showing);
        Match();
        controller.OnBlockedTileSelected();
        rig.Host.RunFor(1.1f);
        Assert.Equal(["Blocked"], rig.Showing);
        Match();
        Match();
        // A closed first-match message comes back with a restart; the count goes on.
        controller.Restart();
        Assert.Equal(["First"], rig.Showing);
        Match();
        Match();
        Match();

        Assert.Equal(["Keep", "Keep", "Hints", "All", null, null], shown);
        Assert.Equal(6, controller.matchesCount);
    }

    /// <summary>
    /// A tap clears isActive at once, but the object stays active until the slide ends, somewhere
    /// between 0.5 and 1.1 seconds. The close button skips the slide.
    /// </summary>
    [Fact]
    public void A_tap_on_a_panel_slides_it_out_and_its_close_button_hides_it_at_once_for_good()
    {
        using var rig = TutorialRig.Unsequenced();
        var controller = (UnsequencedMahjongTutorialController)rig.Controller;
        controller.matchesCount = 1;
        controller.OnTileSelected();
        var keep = controller.keepMakingMatchesStep!;

        keep.OnTouchDown();
        rig.Host.RunFor(0.5f);
        Assert.True(keep.SceneObject.ActiveSelf && !keep.isActive);
        rig.Host.RunFor(0.6f);
        Assert.False(keep.SceneObject.ActiveSelf);

        controller.matchesCount = 4;
        controller.OnTileSelected();
        var all = controller.matchAllToWinStep!;
        // The bare button has nothing but its name to tell the panel what was clicked.
        var close = new SceneObject("CloseButton").AddComponent<Mahjong.Game.UI.GenericButton>();
        all.HandleButtonClick(close);
        Assert.False(all.SceneObject.ActiveSelf);

        // The count is still 4, which would choose All again if its close had not been remembered.
        controller.OnTileSelected();
        Assert.Null(controller.activeStep);
        // The tap on Keep sets the same flag as a close button, so a tapped message stays away as
        // well.
        Assert.True(keep.isCloseButtonClicked && all.isCloseButtonClicked);
    }

    /// <summary>
    /// A band that fits, equality included, keeps scale 1. Otherwise the result is a hundredth
    /// below the exact fit: 9 / 10 gives 0.89 and 10 / 20 gives 0.49. Comparing to three decimals
    /// absorbs float rounding.
    /// </summary>
    [Theory]
    [InlineData(9f, 10f, 1f)]
    [InlineData(10f, 10f, 1f)]
    [InlineData(10f, 9f, 0.89f)]
    [InlineData(20f, 10f, 0.49f)]
    public void A_band_wider_than_the_screen_shrinks_in_hundredths_one_step_past_the_fit(float width, float span, float scale) =>
        Assert.Equal(scale, UnsequencedMahjongTutorialController.FitScale(width, span), 3);
}
