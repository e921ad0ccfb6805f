/*
 * Exercises the clock, the health bar, the counting texts, score pop-ups, delayed tasks and touch
 * controls on a headless host with a UI fixture. A test builds the objects, lets the host run a
 * frame so that the components start, calls their public methods, and then runs host time to see
 * what is shown, heard or destroyed. Some state is static, such as ScorePopupItem.delay,
 * ToastTimer.behaviour and Time.TimeScale, so a test sets what it relies on before it starts.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Audio;
using Mahjong.Engine.Timing;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens.Templates;
using Mahjong.Game.Tests.UI;
using Text = Mahjong.Engine.UI.Text;
using Timer = Mahjong.Game.Screens.Templates.Timer;

namespace Mahjong.Game.Tests.Screens;

public sealed class TemplateCountersTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// 65 s is 1 × 60 + 5, shown as 01:05. 6000 s is 100 minutes, and the minutes grow to three
    /// digits; they do not roll over into hours.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(6000, "100:00")]
    [InlineData(0, "00:00")]
    public void The_clock_shows_minutes_and_seconds_of_two_digits_at_least(int seconds, string shown)
    {
        var timer = new SceneObject("Clock").AddComponent(new Text()).SceneObject.AddComponent(new Timer());
        _ui.Host.Step();
        Assert.True(timer.isRunning);

        // ApplyTime is called directly, with no frame after the assignment, so that the running
        // clock cannot add time to the value under test.
        timer.timeInSeconds = seconds;
        timer.ApplyTime();

        Assert.Equal(shown, timer.uiText!.Value);
    }

    [Fact]
    public void The_clock_counts_whole_seconds_and_stops_and_starts_again_from_zero()
    {
        var timer = new SceneObject("Clock").AddComponent(new Text()).SceneObject.AddComponent(new Timer());
        // The half second left over is cut, not rounded: 3.5 s shows as 00:03.
        _ui.Host.RunFor(3.5f);
        Assert.Equal("00:03", timer.uiText!.Value);

        timer.Stop();
        _ui.Host.RunFor(2f);
        Assert.Equal("00:03", timer.uiText.Value);

        // The text is read after one more frame, which is when the clock draws its new count.
        timer.Reset();
        _ui.Host.Step();
        Assert.Equal("00:00", timer.uiText.Value);
    }

    /// <summary>
    /// The colour runs in two halves, red to yellow up to 50 and yellow to green above it. So 75 is
    /// halfway through the upper half, and -5 is held at 0.
    /// </summary>
    [Theory]
    // value set, bar's x scale, its colour
    [InlineData(-5, 0f, "red")]
    [InlineData(100, 1f, "green")]
    [InlineData(50, 0.5f, "yellow")]
    [InlineData(75, 0.75f, "green-yellow")]
    public void The_bar_is_as_long_as_its_share_of_the_full_value_and_blends_from_green_through_yellow_to_red(int value, float length, string colour)
    {
        var holder = new SceneObject("DistanceBar");
        var child = new SceneObject("Bar");
        child.SetParent(holder, false);
        // A starting scale other than 1 shows that the share multiplies the child's own length: at
        // 50 the x scale becomes 2 × 0.5 = 1, not 0.5.
        child.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var sprite = child.AddComponent(new SpriteRenderer());
        var bar = holder.AddComponent(new HealthBar());
        _ui.Host.Step();

        bar.SetValue(value);

        var expected = colour switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "yellow" => Color.Yellow,
            _ => Color.Lerp(Color.Yellow, Color.Green, 0.5f),
        };
        Assert.Equal(expected, sprite.Material.Color);
        Assert.Equal(new Vector3(2f * length, 1f, 1f), child.Transform.LocalScale);
        // Percentages are whole numbers from 0 to 100, taken after the value has been held in
        // range: -5 gives 0.
        Assert.Equal((int)(length * 100), bar.GetPercentValue());
    }

    [Fact]
    public void A_bar_without_its_child_or_full_value_keeps_its_value_and_draws_nothing()
    {
        var bar = new SceneObject("DistanceBar").AddComponent(new HealthBar());
        _ui.Host.Step();
        // The lower limit applies even with no child to draw: -3 is kept as 0, and the scaling
        // factor stays at one.
        bar.SetValue(-3);
        Assert.Equal(0f, bar.value);
        Assert.Equal(Vector3.One, bar.scalingFactor);

        // The share is the value over the full value, so a full value of 0 would mean dividing by
        // zero. Setting 10 afterwards must pass without an exception.
        bar.SetDefaultValue(0);
        bar.SetValue(10);
        Assert.Equal(0f, bar.GetDefaultValue());
    }

    [Theory]
    [InlineData(0, 30, 1.5f)]
    [InlineData(30, 0, 1.5f)]
    public void A_count_up_or_down_ends_on_its_target_when_its_time_is_up_and_not_before(int from, int to, float seconds)
    {
        var obj = new SceneObject("Score");
        var text = obj.AddComponent(new Text());
        var counter = obj.AddComponent(new CountingText());
        _ui.Host.Step();

        counter.StartCounting(from, to, seconds, "");
        _ui.Host.RunFor(seconds * 0.5f);
        // At half time the number must be strictly between both ends, 1 to 29 in either direction,
        // which rules out a jump at the start as well as an early finish.
        Assert.InRange(counter.currentValue, Math.Min(from, to) + 1, Math.Max(from, to) - 1);

        // Brings the total to 1.1 times the duration, 1.65 s, so the count has run out and must
        // rest on the target and not overshoot it.
        _ui.Host.RunFor(seconds * 0.6f);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Value);
        Assert.Equal(to, counter.currentValue);
    }

    [Fact]
    public void A_time_count_shows_minutes_and_seconds_between_prefix_and_suffix_and_ticks_once_per_shown_second()
    {
        var recorder = new AudioRecorder();
        // The recorder takes the place of the audio output before any sound is played, so that
        // plays can be counted afterwards.
        AudioSystem.For(_ui.Host.Engine).Backend = recorder;
        new SceneObject("SoundFxManager").AddComponent(new SoundFxManager());
        var tick = new AudioClip("tick", 0.05f);
        var obj = new SceneObject("Time");
        var text = obj.AddComponent(new Text());
        var counter = obj.AddComponent(new TimeCountingText { countingAudioClip = tick });
        _ui.Host.Step();

        // Many steps of the count for each second shown.
        counter.StartCountingTime(55f, 65f, 4f, " s", "in ");
        _ui.Host.RunFor(4.2f);

        Assert.Equal("in 01:05 s", text.Value);
        // 00:55 (the first text shown), then each second up to 01:05.
        Assert.Equal(11, recorder.OfKind(AudioEventKind.Play).Count(e => e.Clip == tick));
        Assert.Equal(65f, counter.timeCurrentValue);
    }

    [Fact]
    public void Pop_ups_brought_forward_together_zoom_in_a_twentieth_of_a_second_apart_and_are_gone_half_a_second_later()
    {
        // Frames of a hundredth of a second put about five frames between two pop-ups; with long
        // frames several could start in the same one and their order could not be seen.
        _ui.Host.FrameDelta = 0.01f;
        var items = Enumerable.Range(0, 3).Select(i => new SceneObject("Pop" + i).AddComponent(new ScorePopupItem())).ToArray();
        _ui.Host.Step();
        // The delay is static and grows by 0.05 s with each item brought forward, so it has to
        // start from zero for the three items to add up to 0.15.
        ScorePopupItem.ResetDelay();
        foreach (var item in items)
        {
            item.BringItForward(10);
        }
        Assert.Equal(0.15f, ScorePopupItem.delay, 0.001f);

        var zoomed = new float?[3];
        var start = _ui.Host.Engine.Time.GameTime;
        _ui.Host.WaitUntil("every pop-up to zoom in", () =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Keeps the first moment at which an item has any size; until then the entry stays
                // null and the wait goes on.
                zoomed[i] ??= items[i].Transform.LocalScale.X > 0f ? _ui.Host.Engine.Time.GameTime - start : null;
            }
            return zoomed.All(z => z is not null);
        }, 100);
        Assert.True(zoomed[0] < zoomed[1] && zoomed[1] < zoomed[2], string.Join(", ", zoomed));
        // The first and third items are two gaps apart, about 0.1 s; the range leaves room for
        // whole frames.
        Assert.InRange(zoomed[2]!.Value - zoomed[0]!.Value, 0.08f, 0.14f);

        // Counted from the moment the last item appeared, so 0.6 s covers the half second of all
        // three.
        _ui.Host.RunFor(0.6f);
        Assert.All(items, i => Assert.True(i.IsDestroyed));
    }

    [Fact]
    public void A_pop_up_plays_the_score_sound_as_it_zooms_in()
    {
        var sounds = new SceneObject("SoundFxManager").AddComponent(new SoundFxManager { scoreSound = new AudioClip("score", 1f) });
        var item = new SceneObject("Pop").AddComponent(new ScorePopupItem());
        _ui.Host.Step();
        ScorePopupItem.ResetDelay();

        item.BringItForward(25);
        // Bringing the item forward only schedules it. The sound belongs to the zoom, which for
        // the first item after a reset starts on the next frame.
        Assert.False(sounds.IsPlaying(sounds.scoreSound));
        _ui.Host.Step();

        Assert.True(sounds.IsPlaying(sounds.scoreSound));
        // Exactly one source may be playing, so the sound is not started twice.
        Assert.Single(sounds.audioSources, c => c.audioSource!.IsPlaying);
    }

    [Fact]
    public void A_scheduled_task_runs_after_its_real_time_delay_even_while_the_game_stands_still_and_not_once_its_owner_is_gone()
    {
        var owner = new SceneObject("Owner").AddComponent(new Pauser());
        var gone = new SceneObject("Gone").AddComponent(new Pauser());
        var ran = new List<string>();
        _ui.Host.Step();
        // Game time stands still from here, so a delay measured in game time would never run out.
        Time.TimeScale = 0f;

        ToastTimer.Schedule(owner, 0.5f, () => ran.Add("owner"));
        ToastTimer.Schedule(gone, 0.5f, () => ran.Add("gone"));
        // Destroyed after scheduling, so the check that the owner still exists has to come when
        // the task falls due and not when it is handed over.
        SceneObject.Destroy(gone.SceneObject);
        _ui.Host.RunFor(0.3f);
        Assert.Empty(ran);
        // 0.3 s and 0.4 s make 0.7 s, past the delay of 0.5.
        _ui.Host.RunFor(0.4f);

        Assert.Equal(["owner"], ran);
        // The static field holds the owner of the latest call, even though that owner has been
        // destroyed.
        Assert.Same(gone, ToastTimer.behaviour);
    }

    [Fact]
    public void Touches_on_the_control_buttons_become_movement_and_jump_flags_for_that_frame()
    {
        var gui = new SceneObject("GUICamera");
        gui.Transform.Position = new Vector3(0f, 0f, -10f);
        gui.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
        // The pads are all created at the same place; it is the control that spreads them over the
        // screen.
        SceneObject Pad(string name)
        {
            var pad = new SceneObject(name);
            pad.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 2f) });
            return pad;
        }
        var control = new SceneObject("TouchControl").AddComponent(new TouchControl
        {
            guiLeft = Pad("Left"),
            guiRight = Pad("Right"),
            guiJump = Pad("Jump"),
        });
        // This frame lays the pads out and gives the control its camera, so screen positions may
        // be worked out only after it.
        _ui.Host.Step();
        Assert.True(control.guiRight!.Transform.Position.X > control.guiLeft!.Transform.Position.X);
        Vector2 ScreenOf(SceneObject pad)
        {
            var p = control.guiCamera!.WorldToScreenPoint(pad.Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        // Two fingers with ids of their own press at the same time, so moving and jumping must be
        // read from separate touches.
        _ui.Host.Engine.Input.FeedTouchDown(1, ScreenOf(control.guiLeft));
        _ui.Host.Engine.Input.FeedTouchDown(2, ScreenOf(control.guiJump!));
        _ui.Host.Step();
        Assert.True(control.moveLeft && control.doSmallJump && !control.moveRight && !control.shouldStopJump);

        _ui.Host.Engine.Input.FeedTouchUp(1, ScreenOf(control.guiLeft));
        _ui.Host.Engine.Input.FeedTouchUp(2, ScreenOf(control.guiJump!));
        _ui.Host.Step();
        // The release is reported in the frame it happens; one frame later the movement and jump
        // flags must be down again.
        Assert.True(control.shouldStopJump);
        _ui.Host.Step();
        Assert.False(control.moveLeft || control.doSmallJump || control.doJump);
    }
}
