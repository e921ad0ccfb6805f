/*
 * Feeds raw key, mouse and touch events to the engine's input state and checks what each following
 * frame reports. Feeding only queues an event; a host step takes queued events into the state that
 * the getters read, so every check on that state comes after a step. Events that one frame cannot
 * show together are spread over later frames in the order they came. The queue also has a bound,
 * which must hold without losing presses, the latest position or the scroll total.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputState State => _host.Engine.Input;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_key_is_down_for_exactly_the_frame_after_it_was_fed()
    {
        // The key is down in the first frame after feeding and merely held in the second, where
        // GetKey stays true and GetKeyDown does not.
        State.FeedKeyDown(KeyCode.LeftArrow);
        Assert.False(State.GetKeyDown(KeyCode.LeftArrow));
        _host.Step();
        Assert.True(State.GetKeyDown(KeyCode.LeftArrow));
        Assert.Equal(-1f, State.GetAxis("Horizontal"));
        _host.Step();
        Assert.False(State.GetKeyDown(KeyCode.LeftArrow));
        Assert.True(State.GetKey(KeyCode.LeftArrow));

        // Events of two different keys share one frame; neither waits for the other.
        State.FeedKeyUp(KeyCode.LeftArrow);
        State.FeedKeyDown(KeyCode.JoystickButton1);
        _host.Step();
        Assert.True(State.GetKeyUp(KeyCode.LeftArrow));
        Assert.True(State.GetButtonDown("BButton"));
        Assert.Equal(0f, State.GetAxis("Horizontal"));
    }

    [Fact]
    public void Input_fed_while_no_frame_runs_stays_bounded_and_keeps_what_matters()
    {
        // This press is fed ahead of the flood, so it must survive it along with its own position.
        State.FeedMouseDown(0, new Vector2(1f, 1f));
        for (var i = 0; i < 100_000; i++)
        {
            State.FeedMouseMove(new Vector2(i, 2f));
            State.FeedScroll(new Vector2(0f, 1f));
            State.FeedTouchMove(7, new Vector2(i, 3f));
        }
        Assert.True(State.PendingCount <= InputState.MaxPendingEvents, $"{State.PendingCount} events pending");
        // Key presses repeated without a release are a second kind of flood, ten times the bound.
        for (var i = 0; i < 10 * InputState.MaxPendingEvents; i++)
        {
            State.FeedKeyDown(KeyCode.A);
        }
        State.FeedReleaseAll();
        // The release of everything is accepted even when the queue is full, which allows one
        // event above the bound.
        Assert.True(State.PendingCount <= InputState.MaxPendingEvents + 1, $"{State.PendingCount} events pending");

        // The press shows first, where it was made; the rest the frame after.
        _host.Step();
        Assert.True(State.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(1f, 1f), State.MousePosition);
        _host.Step();

        Assert.False(State.GetMouseButton(0));
        Assert.Equal(new Vector2(99_999f, 2f), State.MousePosition);
        // The 100,000 scrolls of 1 arrive as one sum, so moves and scrolls are merged and not
        // dropped; the mouse position is the last one fed, from i = 99,999.
        Assert.Equal(100_000f, State.MouseScrollDelta.Y);
        Assert.False(State.GetKey(KeyCode.A));
    }

    [Fact]
    public void Touches_go_through_their_phases_and_count_quick_taps()
    {
        State.FeedTouchDown(3, new Vector2(10f, 20f));
        _host.Step();
        Assert.Equal(TouchPhase.Began, State.GetTouch(0).Phase);
        State.FeedTouchMove(3, new Vector2(15f, 20f));
        _host.Step();
        Assert.Equal(new Vector2(5f, 0f), State.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Moved, State.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(TouchPhase.Stationary, State.GetTouch(0).Phase);
        // One finger lifts and another lands close by before the same frame. Both are listed, in
        // that order, and the new touch counts as the second tap although its finger id differs.
        State.FeedTouchUp(3, new Vector2(15f, 20f));
        State.FeedTouchDown(4, new Vector2(16f, 21f));
        _host.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Began], State.Touches.Select(t => t.Phase));
        Assert.Equal(2, State.Touches[1].TapCount);
        // An ended touch is listed for one frame, so finger 4 is alone now.
        _host.Step();
        Assert.Equal(4, Assert.Single(State.Touches).FingerId);
    }

    [Fact]
    public void A_finger_down_and_up_between_two_frames_begins_in_one_frame_and_ends_in_the_next()
    {
        State.FeedTouchDown(1, new Vector2(5f, 5f));
        // A touch has a single phase per frame, so the lift waits a frame for Began to be seen.
        // The release position (6, 5) waits with it.
        State.FeedTouchUp(1, new Vector2(6f, 5f));
        _host.Step();
        Assert.Equal(TouchPhase.Began, Assert.Single(State.Touches).Phase);
        _host.Step();
        var ended = Assert.Single(State.Touches);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(6f, 5f), ended.Position);
        _host.Step();
        Assert.Empty(State.Touches);
    }

    [Fact]
    public void Two_clicks_at_two_places_before_one_frame_are_two_presses_in_turn()
    {
        // A slow frame: a player's two clicks, the second elsewhere, arrive before the engine looks.
        State.FeedMouseDown(0, new Vector2(10f, 10f));
        State.FeedMouseUp(0, new Vector2(10f, 10f));
        State.FeedMouseDown(0, new Vector2(90f, 40f));
        State.FeedMouseUp(0, new Vector2(90f, 40f));

        _host.Step();
        // A mouse click in one place can show its press and release in the same frame, unlike a
        // touch. The second click waits for the next frame, or its position would replace the
        // first one's.
        Assert.True(State.GetMouseButtonDown(0) && State.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(10f, 10f), State.MousePosition);
        _host.Step();
        Assert.True(State.GetMouseButtonDown(0) && State.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(90f, 40f), State.MousePosition);
        _host.Step();
        Assert.False(State.GetMouseButtonDown(0) || State.GetMouseButtonUp(0));
    }

    [Fact]
    public void Two_taps_of_one_finger_before_one_frame_are_two_touches_in_turn()
    {
        State.FeedTouchDown(1, new Vector2(5f, 5f));
        State.FeedTouchUp(1, new Vector2(5f, 5f));
        State.FeedTouchDown(1, new Vector2(70f, 30f));
        State.FeedTouchUp(1, new Vector2(70f, 30f));

        var seen = new List<(TouchPhase, Vector2)>();
        // Four entries are expected but six frames run, so a repeated or late touch would show up
        // as an extra entry.
        for (var frame = 0; frame < 6; frame++)
        {
            _host.Step();
            seen.AddRange(State.Touches.Select(t => (t.Phase, t.Position)));
        }

        Assert.Equal(
            [(TouchPhase.Began, new Vector2(5f, 5f)), (TouchPhase.Ended, new Vector2(5f, 5f)), (TouchPhase.Began, new Vector2(70f, 30f)), (TouchPhase.Ended, new Vector2(70f, 30f))],
            seen);
    }

    [Fact]
    public void A_swipe_or_a_drag_fed_whole_before_one_frame_begins_where_it_began_and_moves_the_frame_after()
    {
        State.FeedTouchDown(2, new Vector2(50f, 20f));
        State.FeedTouchMove(2, new Vector2(50f, 60f));
        State.FeedTouchMove(2, new Vector2(50f, 120f));
        // The first frame must still report y = 20, where the finger landed. The second carries
        // both moves and the lift at once, so its delta is 120 - 20 = 100.
        State.FeedTouchUp(2, new Vector2(50f, 120f));
        _host.Step();
        var began = Assert.Single(State.Touches);
        Assert.Equal((TouchPhase.Began, new Vector2(50f, 20f)), (began.Phase, began.Position));
        _host.Step();
        var ended = Assert.Single(State.Touches);
        Assert.Equal((TouchPhase.Ended, new Vector2(50f, 120f), new Vector2(0f, 100f)), (ended.Phase, ended.Position, ended.DeltaPosition));

        State.FeedMouseDown(0, new Vector2(10f, 10f));
        State.FeedMouseMove(new Vector2(30f, 10f));
        // The release is 20 pixels from the press, so the two cannot share a frame as they do for
        // a click in place: the first frame shows the press at x = 10, the second the release at x
        // = 30.
        State.FeedMouseUp(0, new Vector2(30f, 10f));
        _host.Step();
        Assert.Equal((true, false, new Vector2(10f, 10f)), (State.GetMouseButtonDown(0), State.GetMouseButtonUp(0), State.MousePosition));
        _host.Step();
        Assert.Equal((false, true, new Vector2(30f, 10f)), (State.GetMouseButtonDown(0), State.GetMouseButtonUp(0), State.MousePosition));
    }
}
