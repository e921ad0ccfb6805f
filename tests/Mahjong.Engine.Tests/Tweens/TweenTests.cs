/*
 * Runs tweens on a headless host that advances 0.1 s a step, and checks positions, callbacks,
 * loops, cancelling and replacement. Tweens are created through static Tween methods and move only
 * when the host steps. The first step applies the start value, so after n steps a tween without
 * delay is (n - 1) * 0.1 s old; the step counts below rest on that. Receiver and Pulser are
 * components that get callbacks by method name.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };
    private readonly SceneObject _obj = new("Panel");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_move_starts_at_its_start_value_and_arrives_on_time_with_linear_steps()
    {
        var done = 0;
        Tween.MoveTo(_obj, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        _host.Step();
        Assert.Equal(0f, _obj.Transform.Position.X, 4);
        // Six steps in all make 0.5 s, so x is 5; four more make 0.9 s and x is 9, and the
        // eleventh step completes the move.
        _host.Step(5);
        Assert.Equal(5f, _obj.Transform.Position.X, 3);
        _host.Step(4);
        Assert.Equal(9f, _obj.Transform.Position.X, 3);
        Assert.Equal(0, done);
        _host.Step();
        Assert.Equal(10f, _obj.Transform.Position.X, 4);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(_obj));
    }

    [Fact]
    public void A_callback_that_adds_callbacks_while_they_run_is_called_once_and_the_added_ones_wait_for_the_next_step()
    {
        var calls = new List<string>();
        // The lambda captures the variable before it is assigned; that works because its first run
        // comes in Step, after the assignment.
        Tween tween = null!;
        tween = Tween.MoveLocalX(_obj, 1f, 1f).OnUpdate(() =>
        {
            calls.Add("first");
            // Adds the second callback only on the first call, while the tween is going through
            // its callbacks.
            if (calls.Count == 1)
            {
                tween.OnUpdate(() => calls.Add("added"));
            }
        });
        _host.Step();
        Assert.Equal(["first"], calls);
        _host.Step();
        Assert.Equal(["first", "first", "added"], calls);
    }

    [Fact]
    public void Without_a_curve_a_tween_eases_out_exponentially()
    {
        Tween.MoveLocalX(_obj, 1f, 1f);
        // Six steps bring a 1 s tween to 0.5 s, the halfway point of the default curve.
        _host.Step(6);
        Assert.Equal(Easing.Evaluate(Ease.EaseOutExpo, 0.5f), _obj.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void At_time_scale_0_only_tweens_that_ignore_it_run(bool ignoreTimeScale, float expected)
    {
        _host.Engine.Time.TimeScale = 0f;
        var completed = false;
        Tween.ScaleTo(_obj, new Vector3(2f, 2f, 1f), 0.5f).SetIgnoreTimeScale(ignoreTimeScale).OnComplete(() => completed = true);
        // Eight steps are 0.7 s, more than the 0.5 s the scaling needs when it ignores the stopped
        // time.
        _host.Step(8);
        // An expected 0 stands for no change, which leaves the scale at its initial 1.
        Assert.Equal(expected == 0f ? 1f : expected, _obj.Transform.LocalScale.X, 4);
        Assert.Equal(ignoreTimeScale, completed);
    }

    [Fact]
    public void Callbacks_by_name_reach_a_target_with_a_parameter_and_value_steps_reach_the_own_object()
    {
        var board = new SceneObject("Board").AddComponent<Receiver>();
        var own = _obj.AddComponent<Receiver>();
        var tile = new SceneObject("Tile");
        // With no target given, OnValue is looked up on the tween's own object. OnAllDone goes to
        // another component and carries the tile as its argument.
        Tween.Value(_obj, 0f, 1f, 0.2f).SetEase(Ease.Linear)
            .OnUpdate("OnValue")
            .OnComplete("OnAllDone", board, tile);
        // This one lasts 0.1 s and completes on the second step, the other on the third, so OnDone
        // is recorded before OnAllDone. Its completion target is a scene object rather than a
        // component.
        Tween.Value(_obj, Color.White, Color.Black, 0.1f).OnUpdate("OnColor", own).OnComplete("OnDone", board.SceneObject);
        _host.Step(3);
        Assert.Equal([0f, 0.5f, 1f], own.Values);
        Assert.Equal([Color.White, Color.Black], own.Colors);
        Assert.Same(tile, board.Parameter);
        Assert.Equal(["OnDone", "OnAllDone"], board.Calls);
    }

    [Fact]
    public void Delay_and_ping_pong_loops_count_every_run()
    {
        var steps = 0;
        var tween = Tween.MoveX(_obj, 1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.3f).SetLoops(2, LoopType.PingPong).OnStepComplete(() => steps++);
        // Four steps use up the 0.3 s delay, so the tween has started but still stands at 0. Two
        // more finish the way out at x = 1, the seventh is halfway back and the eighth ends at 0.
        _host.Step(4);
        Assert.Equal(0f, _obj.Transform.Position.X, 4);
        Assert.True(tween.HasStarted);
        _host.Step(2);
        Assert.Equal(1f, _obj.Transform.Position.X, 3);
        _host.Step();
        Assert.Equal(0.5f, _obj.Transform.Position.X, 3);
        _host.Step();
        Assert.Equal(0f, _obj.Transform.Position.X, 4);
        Assert.True(tween.IsComplete);
        // Two runs give one step callback by the time the tween is complete.
        Assert.Equal(1, steps);
    }

    [Fact]
    public void Cancelling_an_object_stops_its_tweens_quietly_and_is_tweening_counts_delayed_ones()
    {
        var calls = 0;
        Tween.MoveX(_obj, 5f, 1f).SetDelay(2f).OnComplete(() => calls++);
        _host.Step();
        Assert.True(Tween.IsTweening(_obj));
        Tween.Cancel(_obj);
        Assert.False(Tween.IsTweening(_obj));
        // Forty steps are 4 s, past the 2 s delay plus the 1 s move, so a surviving tween would
        // have moved the object and called back.
        _host.Step(40);
        Assert.Equal(0, calls);
        Assert.Equal(0f, _obj.Transform.Position.X);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_without_callbacks_or_errors()
    {
        var calls = 0;
        Tween.RotateBy(_obj, new Vector3(0f, 0f, 180f), 0.3f).OnComplete(() => calls++).OnUpdate(() => calls++);
        _host.Step();
        // The first step may already have called OnUpdate, so counting restarts just before the
        // object is destroyed.
        calls = 0;
        SceneObject.Destroy(_obj);
        _host.Step(5);
        Assert.Equal(0, calls);
        Assert.False(Tween.IsTweening(_obj));
        Assert.False(_host.Log.Contains("Exception", Logging.LogLevel.Error));
    }

    [Fact]
    public void A_new_move_replaces_a_running_move_on_the_same_axes_but_values_run_side_by_side()
    {
        var first = 0;
        Tween.MoveX(_obj, 10f, 1f).OnComplete(() => first++);
        Tween.Value(_obj, 0f, 1f, 0.5f);
        _host.Step(2);
        // Takes over x from the running MoveX, whose completion must then never be counted, even
        // after 2 s.
        Tween.MoveXY(_obj, new System.Numerics.Vector2(-4f, 3f), 0.2f).SetEase(Ease.Linear);
        Tween.Value(_obj, 0f, 1f, 0.5f);
        _host.Step(20);
        Assert.Equal(0, first);
        Assert.Equal(3f, _obj.Transform.Position.Y, 4);
        Assert.Equal(-4f, _obj.Transform.Position.X, 4);
    }

    [Fact]
    public void Moves_on_different_axes_run_together()
    {
        var done = 0;
        Tween.MoveX(_obj, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        Tween.MoveY(_obj, 3f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        _host.Step(10);
        Assert.Equal(2, done);
        Assert.Equal(10f, _obj.Transform.Position.X, 4);
        Assert.Equal(3f, _obj.Transform.Position.Y, 4);
    }

    [Fact]
    public void Rotate_by_turns_half_a_turn_and_punch_scale_comes_back()
    {
        Tween.RotateBy(_obj, new Vector3(0f, 0f, 180f), 0.3f).SetEase(Ease.Linear);
        Tween.PunchScale(_obj, new Vector3(0.5f, 0.5f, 0f), 0.5f);
        // Three steps are 0.2 s: two thirds of the turn, 120 degrees, and 0.4 of the way through
        // the punch. Four more steps finish both.
        _host.Step(3);
        Assert.Equal(new Vector3(0f, 0f, 120f), _obj.Transform.LocalEulerAngles);
        Assert.NotEqual(Vector3.One, _obj.Transform.LocalScale);
        _host.Step(4);
        Assert.Equal(180f, _obj.Transform.LocalEulerAngles.Z, 3);
        // The comparison is exact, so the punch must leave no remainder in the scale.
        Assert.Equal(Vector3.One, _obj.Transform.LocalScale);
    }

    [Fact]
    public void Colour_and_alpha_tweens_change_a_sprite_renderer()
    {
        var sprite = _obj.AddComponent(new SpriteRenderer { Color = new Color(1f, 0f, 0f, 1f) });
        Tween.AlphaTo(sprite, 0f, 0.2f).SetEase(Ease.Linear);
        _host.Step(2);
        // Only alpha has changed; the red set at the start is kept.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), sprite.Color);
        _host.Step();
        // Given the scene object, the tween finds the sprite renderer on it.
        Tween.ColorTo(_obj, Color.Blue, 0.1f);
        _host.Step(2);
        Assert.Equal(Color.Blue, sprite.Color);
    }

    [Fact]
    public void A_chained_tween_made_in_a_completion_keeps_looping_a_pulsation()
    {
        var pulse = _obj.AddComponent<Pulser>();
        pulse.Forward();
        // A 0.2 s half takes three steps when its start value gets a step of its own, so about ten
        // halves fit into 30; the bound of 8 leaves some room.
        _host.Step(30);
        Assert.True(pulse.Halves >= 8);
        Tween.Cancel(_obj);
        var halves = pulse.Halves;
        // The chained tweens belong to the same object, so one Cancel must break the chain and
        // freeze the count.
        _host.Step(10);
        Assert.Equal(halves, pulse.Halves);
    }

    [Fact]
    public void Templates_cannot_be_tweened()
    {
        // The expected error is announced before the call that logs it.
        _host.ExpectError("Tween::Add cannot tween T: it is a template or destroyed");
        var template = SceneObject.CreateTemplate("T");
        var tween = Tween.MoveX(template, 1f, 1f);
        Assert.True(tween.IsCancelled);
        Assert.True(_host.Log.Contains("cannot tween", Logging.LogLevel.Error));
    }

    private sealed class Receiver : Component
    {
        public List<float> Values { get; } = [];

        public List<Color> Colors { get; } = [];

        public List<string> Calls { get; } = [];

        public object? Parameter { get; private set; }

        /// <summary>
        /// Rounding lets the test compare the list exactly although the 0.1 s steps add up in
        /// floating point.
        /// </summary>
        public void OnValue(float v) => Values.Add(MathF.Round(v, 3));

        public void OnColor(Color c) => Colors.Add(c);

        public void OnDone() => Calls.Add(nameof(OnDone));

        public void OnAllDone(object tile)
        {
            Calls.Add(nameof(OnAllDone));
            Parameter = tile;
        }
    }

    /// <summary>
    /// Two tweens that start each other: Forward completes into Back by method name, and Back's
    /// completion lambda calls Forward again. Halves goes up once for each finished half.
    /// </summary>
    private sealed class Pulser : Component
    {
        public int Halves;

        public void Forward() => Tween.Value(SceneObject, 0f, 1f, 0.2f).OnComplete(nameof(Back));

        public void Back()
        {
            Halves++;
            Tween.Value(SceneObject, 1f, 0f, 0.2f).OnComplete(() =>
            {
                Halves++;
                Forward();
            });
        }
    }
}
