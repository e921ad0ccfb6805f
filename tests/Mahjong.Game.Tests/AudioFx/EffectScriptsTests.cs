/*
 * Runs the small visual effect scripts one at a time in a headless host: pulsations, colour fades,
 * cross-fades, blinking, particle bursts, rotations, gradients and frame animations. A typical
 * test adds the script to a new object, steps one frame so its first-frame set-up is done, starts
 * the effect and lets a measured time pass. It then compares colours, scales, offsets or counters
 * with values worked out from the durations. The gradient tests need no host, as they call Apply
 * on plain arrays.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.Screens.Templates;

namespace Mahjong.Game.Tests.AudioFx;

public class EffectScriptsTests
{
    [Fact]
    public void A_pulsation_with_a_count_punches_once_per_start_until_the_count_is_used()
    {
        using var host = new HeadlessHost();
        var pulse = new SceneObject("WinMessage").AddComponent<PulsationScript>();
        pulse.numberOfTimes = 2;
        pulse.speed = 0.2f;
        pulse.targetScale = new Vector3(0.3f, 0.3f, 0f);
        // Giving a count turns looping off at the first frame; without one, as in the next test,
        // shouldLoop stays true.
        host.Step();
        Assert.False(pulse.shouldLoop);

        var punches = 0;
        for (var start = 0; start < 3; start++)
        {
            // Each round looks for the tween just after the delay, then waits half a second so
            // that its punch is over before the next round looks. The third start finds the count
            // of two used up and adds nothing.
            pulse.StartPulsating();
            host.RunFor(pulse.delayTime + 0.05f);
            punches += Tween.IsTweening(pulse.SceneObject) ? 1 : 0;
            host.RunFor(0.5f);
        }

        Assert.Equal(2, punches);
    }

    [Fact]
    public void A_looping_pulsation_punches_once_per_start_and_not_before_its_delay()
    {
        using var host = new HeadlessHost();
        var pulse = new SceneObject("WinMessage").AddComponent<PulsationScript>();
        pulse.speed = 0.2f;
        pulse.delayTime = 0.5f;
        pulse.targetScale = new Vector3(0.3f, 0.3f, 0f);
        host.Step();

        pulse.StartPulsating();
        // 0.4 seconds is still inside the delay of 0.5; the 0.15 that follow end at 0.55, when the
        // punch has begun but not finished.
        host.RunFor(0.4f);
        Assert.False(Tween.IsTweening(pulse.SceneObject));
        host.RunFor(0.15f);
        Assert.True(Tween.IsTweening(pulse.SceneObject));
        host.RunFor(1f);

        // A full second later nothing is moving and the scale is back at one. Looping therefore
        // does not mean that a single start repeats by itself.
        Assert.False(Tween.IsTweening(pulse.SceneObject));
        Assert.Equal(Vector3.One, pulse.Transform.LocalScale);
        Assert.True(pulse.shouldLoop);
    }

    [Fact]
    public void Pulsate_keeps_punching_until_its_object_goes()
    {
        using var host = new HeadlessHost();
        var pulse = new SceneObject("Badge").AddComponent<PulsationScript>();
        host.Step();

        // Started under its name, so that IsRoutineRunning can ask for it below.
        pulse.StartRoutine(pulse.Pulsate(2f), nameof(PulsationScript.Pulsate));
        host.RunFor(5f);
        Assert.True(pulse.IsRoutineRunning(nameof(PulsationScript.Pulsate)));
        Assert.True(Tween.IsTweening(pulse.SceneObject));

        SceneObject.Destroy(pulse.SceneObject);
        host.Step(2);
        Assert.False(pulse.IsRoutineRunning(nameof(PulsationScript.Pulsate)));
    }

    [Fact]
    public void A_sprite_fade_reaches_its_target_colour()
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("Cover").AddComponent<SpriteRenderer>();
        var fade = sprite.SceneObject.AddComponent<SpriteFadeTo>();
        fade.targetSpriteRenderer = sprite;
        fade.tweenDuration = 0.5f;
        fade.targetColor = new Color(1f, 1f, 1f, 0f);

        fade.FadeIn();
        // Runs a little longer than the 0.5 second tween, so the colour must be exactly the target
        // and not close to it.
        host.RunFor(0.6f);

        Assert.Equal(fade.targetColor, sprite.Color);
    }

    /// <summary>
    /// The fade cases below give SpriteFadeTo no target colour, so Cyan is the default they end at.
    /// </summary>
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A fade script on a fresh sprite, its start (after the first frame) and the colours it shows at given seconds from the start.</summary>
    public static TheoryData<string> Fades => ["fade-in", "fade", "cover", "tint", "retint"];

    [Theory]
    [MemberData(nameof(Fades))]
    public void Each_fade_shows_its_colours_at_their_times(string fade)
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Color = Color.Red;
        (Action Start, (float At, Color Shows)[] Expected) run;
        // Each case supplies the action that starts the fade and the colours due at given seconds
        // after it. The names stand in for the scripts so that the test data stays plain strings.
        switch (fade)
        {
            case "fade-in":
            case "fade":
                {
                    var f = sprite.SceneObject.AddComponent(new SpriteFadeTo { targetSpriteRenderer = sprite, tweenDuration = 1f, startColor = Grey });
                    // FadeIn jumps to the start colour first and so shows grey at 0 seconds; Fade
                    // sets out from the red the sprite already has.
                    run = fade == "fade-in" ? (f.FadeIn, [(0f, Grey), (1.05f, Cyan)]) : (f.Fade, [(0f, Color.Red), (1.05f, Cyan)]);
                    break;
                }
            case "cover":
                {
                    // At its first frame the cover takes its colour; the fade goes to it, holds it and goes to clear.
                    var f = sprite.SceneObject.AddComponent(new SpriteFaderScript { tweenDuration = 1f, delayInBetween = 2f, targetColor = Grey });
                    // One second to reach the colour, two seconds of holding and one second to
                    // clear: still grey at 2.9, just before the hold ends at 3, and clear after 4.
                    run = (f.FadeInThenOut, [(0f, Grey), (2.9f, Grey), (4.05f, Color.Clear)]);
                    break;
                }
            case "tint":
                {
                    sprite.SceneObject.AddComponent(new SpriteTinter { targetColorTint = Grey, tweenDuration = 1f });
                    // The start action is empty because this tint sets off by itself at its first
                    // frame.
                    run = (() => { }, [(1.05f, Grey)]);
                    break;
                }
            default:
                {
                    // Without a target tint the first frame changes nothing, so the sprite is
                    // still red when Retint is called.
                    var f = sprite.SceneObject.AddComponent(new SpriteTinter { tweenDuration = 1f });
                    run = (() => f.Retint(Cyan), [(0f, Color.Red), (1.05f, Cyan)]);
                    break;
                }
        }
        host.Step();
        run.Start();
        var elapsed = 0f;
        foreach (var (at, shows) in run.Expected)
        {
            // The times count from the start, so only the part not yet run is added. At 0 no frame
            // runs and the colour is read straight after the start.
            if (at > elapsed)
            {
                host.RunFor(at - elapsed);
                elapsed = at;
            }
            Assert.Equal(shows, sprite.Color);
        }
    }

    [Fact]
    public void A_transparent_retint_is_kept_but_changes_nothing_on_screen()
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        var tinter = sprite.SceneObject.AddComponent(new SpriteTinter { tweenDuration = 0.5f });
        host.Step();
        // The alpha of 0 is what holds the tint back: the colour is stored, but no tween starts
        // and the sprite stays white.
        var see = new Color(0.2f, 0.4f, 0.6f, 0f);

        tinter.Retint(see);
        host.RunFor(1f);

        Assert.Equal(see, tinter.targetColorTint);
        Assert.Equal(Color.White, sprite.Color);
        Assert.False(Tween.IsTweening(sprite.SceneObject));
    }

    [Fact]
    public void A_cross_fade_blends_the_new_texture_in_and_then_makes_it_the_main_one()
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("Backdrop").AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("a", "a", 4, 4) });
        var fade = sprite.SceneObject.AddComponent<CrossFade>();
        var next = new Texture2D("b", 4, 4);
        host.Step();

        fade.CrossFadeTo(next, new Vector2(0.25f, 0f), new Vector2(0.5f, 1f));
        host.RunFor(0.2f);
        // Kept for the checks at the end, which must find the second texture on this same
        // material.
        var material = sprite.Material;
        Assert.True(fade.trigger);
        Assert.Same(next, material.GetTexture(MaterialLook.SecondTextureProperty));
        // About 0.6 after 0.2 seconds means a blend of roughly 3 a second. The remaining 0.4 then
        // fits easily into the 0.3 seconds run after the second call.
        Assert.InRange(material.GetFloat(MaterialLook.BlendProperty), 0.5f, 0.7f);
        // A second cross-fade on the way keeps the blend reached.
        var last = new Texture2D("c", 4, 4);
        var reached = fade.fader;
        fade.CrossFadeTo(last, Vector2.Zero, Vector2.One);
        Assert.Equal(reached, fade.fader);
        host.RunFor(0.3f);

        // When the blend is complete the new texture moves to the main slot and the blend returns
        // to 0, which leaves the picture unchanged and the script ready for another cross-fade.
        Assert.False(fade.trigger);
        Assert.Equal(0f, fade.fader);
        Assert.Same(last, material.MainTexture);
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
        Assert.Equal(0f, material.GetFloat(MaterialLook.BlendProperty));
    }

    [Theory]
    [InlineData(2, 2, new[] { 1, 2, 3, 0 })]
    [InlineData(3, 1, new[] { 1, 2, 0 })]
    [InlineData(1, 1, new[] { 0 })]
    public void A_blink_shows_each_later_cell_for_rate_plus_one_steps_and_returns_to_the_first(int columns, int rows, int[] cells)
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("Eyes").AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("eyes", "eyes", 8, 8) });
        sprite.SharedMaterial = new Material(Shader.SpritesDefault);
        var blink = sprite.SceneObject.AddComponent(new BlinkAnimation { columns = columns, rows = rows, rate = 2f });
        host.Step();
        // The texture is scaled down to one cell, so the offset alone chooses which cell shows.
        Assert.Equal(new Vector2(1f / columns, 1f / rows), sprite.SharedMaterial.MainTextureScale);
        // Three steps would be enough to move on at this rate, but without a call to Blink the
        // index must stay at 0.
        blink.OnFixedStep();
        blink.OnFixedStep();
        blink.OnFixedStep();
        Assert.Equal(0, blink.index);

        blink.Blink();
        var before = 0;
        foreach (var cell in cells)
        {
            // With a rate of 2 the first two steps only count and the third changes the cell.
            blink.OnFixedStep();
            blink.OnFixedStep();
            Assert.Equal(before, blink.index);
            blink.OnFixedStep();
            before = cell;
            Assert.Equal(cell, blink.index);
            // The remainder gives the column and the whole division the row. With two columns and
            // two rows, cell 3 is column 1, row 1, at offset (0.5, 0.5).
            Assert.Equal(new Vector2(cell % columns / (float)columns, cell / columns / (float)rows), sprite.SharedMaterial.MainTextureOffset);
        }
        Assert.False(blink.shouldBlink);
        // More steps than a cell needs, to show that the blink does not begin again after
        // returning to the first cell.
        for (var i = 0; i < 10; i++)
        {
            blink.OnFixedStep();
        }
        Assert.Equal(0, blink.index);
    }

    [Theory]
    [InlineData(10, 9)]
    [InlineData(1, 0)]
    public void Blinking_toggles_one_time_fewer_than_its_count_and_ends_hidden(int count, int toggles)
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("Arrow").AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("arrow", "arrow", 8, 8) });
        var blink = sprite.SceneObject.AddComponent(new BlinkXTimes { intervalInSeconds = 0.1f, numberOfTimesToBlink = count });
        // Hidden beforehand, so that the renderer being on right after the call is the work of
        // ShowThenBlink.
        sprite.Enabled = false;
        host.Step();

        blink.ShowThenBlink(0.5f);
        Assert.True(sprite.Enabled);
        // Counts visible changes, not calls. A count of 10 toggles nine times and ends hidden, so
        // the final hide goes unseen and 9 is expected; a count of 1 toggles never, so its hide is
        // seen and 1 is expected.
        var seen = 0;
        var shown = sprite.Enabled;
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
            if (sprite.Enabled != shown)
            {
                seen++;
                shown = sprite.Enabled;
            }
        }

        Assert.False(sprite.Enabled);
        Assert.Equal(count, blink.numberOfTimesBlinked);
        Assert.False(blink.IsInvoking());
        // The last call hides without toggling: the toggles seen are those and the final hide, when it hid a shown renderer.
        Assert.Equal(toggles + (toggles % 2 == 0 ? 1 : 0), seen);
    }

    [Fact]
    public void Blinking_started_again_on_the_way_starts_over_instead_of_running_twice()
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("Arrow").AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("arrow", "arrow", 8, 8) });
        var blink = sprite.SceneObject.AddComponent(new BlinkXTimes { intervalInSeconds = 0.1f });
        host.Step();

        blink.ShowThenBlink(0.5f);
        host.RunFor(0.25f);
        // Left running, the first schedule would add about eight blinks to the six of the second
        // and push the count out of the range below.
        blink.ShowThenBlink(0.5f);
        host.RunFor(1f);

        // One blink each tenth of a second from half a second on: six so far, four to come.
        Assert.InRange(blink.numberOfTimesBlinked, 5, 7);
        Assert.True(blink.IsInvoking(nameof(BlinkXTimes.Blink)));
    }

    [Fact]
    public void A_burst_started_twice_stops_its_duration_after_the_second_start()
    {
        using var host = new HeadlessHost();
        var burst = new SceneObject("Burst");
        // Set to play on awake, yet it is not playing after the first frame: the burst script
        // stops it until Start is called.
        var system = burst.AddComponent(new ParticleSystem { PlayOnAwake = true });
        var script = burst.AddComponent<BurstParticleScript>();
        host.Step();
        Assert.False(system.IsPlaying);
        Assert.Equal(BurstParticleScript.SORTING_LAYER, system.Renderer.SortingLayerName);

        script.Start(2f);
        host.RunFor(1f);
        // The second start, at 1 second, moves the end from 2 to 3 seconds. The system must still
        // play at 2.9 and have stopped at 3.1.
        script.Start(2f);
        host.RunFor(1.9f);
        Assert.True(system.IsPlaying);
        host.RunFor(0.2f);

        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void A_burst_stops_once_the_scene_has_run_its_time_to_hide_and_emits_a_red_ring()
    {
        using var host = new HeadlessHost();
        var burst = new SceneObject("Burst");
        // With no emission over time, the particles counted below can only come from EmitAt.
        var system = burst.AddComponent(new ParticleSystem { Emission = { RateOverTime = 0f } });
        var script = burst.AddComponent(new BurstParticleScript { timeToHide = 2 });
        host.Step();
        // A duration of 60 seconds is far too long to end within the test, so only timeToHide can
        // stop the burst.
        script.Start(60f);

        script.EmitAt(new Vector3(1f, 0f, 0f));
        Assert.Equal(10, system.ParticleCount);
        Assert.All(system.Particles, p => Assert.Equal(Color.Red, p.Color));
        Assert.All(system.Particles, p => Assert.Equal(0.5f, Vector3.Distance(p.Position, new Vector3(1f, 0f, 0f)), 3));
        // The two checks lie either side of the 2 seconds: still playing at about 1.5, stopped at
        // about 2.1 with the counter down to 0.
        host.RunFor(1.5f);
        Assert.True(system.IsPlaying);
        host.RunFor(0.6f);

        Assert.False(system.IsPlaying);
        Assert.Equal(0, script.timeToHide);
    }

    [Fact]
    public void A_bursting_object_takes_the_burst_script_of_the_object_tagged_for_bursts()
    {
        using var host = new HeadlessHost();
        // The tag is the only link between the two objects; the star is given no reference.
        var particles = new SceneObject("Burst") { Tag = "BurstParticle" };
        particles.AddComponent<ParticleSystem>();
        var script = particles.AddComponent<BurstParticleScript>();
        var star = new SceneObject("Star").AddComponent<BurstingObjectScript>();
        host.Step();

        Assert.Same(script, star.thisParticleSystem);
    }

    /// <summary>
    /// The gem and script cases turn by a fixed angle each frame, while auto turns by degrees a
    /// second and so makes 45 in one second. The start case sets its angle once, and script-off
    /// never turns because rotate is not set.
    /// </summary>
    public static TheoryData<string, float> Rotations => new()
    {
        // 30 frames at 30 a second.
        { "gem", 30 * 10.1f },
        { "script", 30 * 2f },
        { "script-off", 0f },
        { "auto", 45f },
        { "start", 25f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Each_rotation_turns_its_object_by_its_own_rule(string rotation, float degreesAboutZ)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Spinner");
        // The cast gives the switch arms a common type; the result itself is not needed.
        _ = rotation switch
        {
            "gem" => (Component)obj.AddComponent<RotatingGemScript>(),
            "script" => obj.AddComponent(new RotationScript { rotate = true, speed = new Vector3(0f, 0f, 2f) }),
            "script-off" => obj.AddComponent(new RotationScript { speed = new Vector3(0f, 0f, 2f) }),
            "auto" => obj.AddComponent(new AutoRotate { speed = 45f }),
            _ => obj.AddComponent(new RandomizeStartRotation { minRange = new Vector3(0f, 0f, 25f), maxRange = new Vector3(0f, 0f, 25f) }),
        };

        host.Step(30);

        var expected = degreesAboutZ % 360f;
        var actual = obj.Transform.EulerAngles.Z;
        // The remainder brings the difference into -180..180, so 359.9 and 0 count as 0.1 degrees
        // apart.
        Assert.True(Math.Abs(Math.IEEERemainder(actual - expected, 360.0)) < 0.5, $"{actual} degrees, not {expected}");
    }

    [Fact]
    public void A_random_start_rotation_keeps_x_and_y_and_picks_a_whole_degree()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Gem");
        obj.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        obj.AddComponent(new RotationScript { shouldRandomizeStartingRotation = true });

        host.Step();

        var angles = obj.Transform.EulerAngles;
        Assert.Equal(10f, angles.X, 2);
        Assert.Equal(20f, angles.Y, 2);
        // The angle is random, so the test can only ask that rounding leaves it unchanged.
        Assert.Equal(MathF.Round(angles.Z), angles.Z, 2);
    }

    [Fact]
    public void A_gradient_offset_by_half_gives_the_lower_half_the_end_colour_and_the_top_the_middle_one()
    {
        var gradient = new MZGradient { Offset = 0.5f, StartColor = Color.White, EndColor = Color.Black };
        // The heights run from 0 to 1 in quarters. The changing x values must make no difference
        // to a vertical gradient.
        Vector2[] at = [new(0f, 0f), new(3f, 0.25f), new(0f, 0.5f), new(3f, 0.75f), new(0f, 1f)];
        var colors = new Color[at.Length];

        gradient.Apply(at, colors);

        // Up to the middle the offset cancels the height and the end colour stays. Above it the
        // share of the start colour is the height less 0.5: 0.25 at 0.75 and 0.5 at the top.
        Assert.Equal([Color.Black, Color.Black, Color.Black], colors[..3]);
        Assert.Equal(Color.Lerp(Color.Black, Color.White, 0.25f), colors[3]);
        Assert.Equal(Color.Lerp(Color.Black, Color.White, 0.5f), colors[4]);
    }

    [Fact]
    public void A_horizontal_gradient_runs_left_to_right_and_a_zero_span_takes_the_end_colour()
    {
        var gradient = new MZGradient { GradientType = MZGradient.Type.Horizontal, StartColor = Color.Red, EndColor = Color.Blue };
        var colors = new Color[3];

        // The largest x takes the start colour and the smallest the end colour; 1 lies halfway in
        // the span 0..2. The order of the points does not matter.
        gradient.Apply([new(2f, 5f), new(0f, 9f), new(1f, 0f)], colors);
        Assert.Equal([Color.Red, Color.Blue, Color.Lerp(Color.Blue, Color.Red, 0.5f)], colors);

        // With the same x everywhere there is no span to divide by, and all the points take the
        // end colour.
        gradient.Apply([new(1f, 5f), new(1f, 9f), new(1f, 0f)], colors);
        Assert.Equal([Color.Blue, Color.Blue, Color.Blue], colors);
    }

    /// <summary>
    /// Frames of 100 milliseconds put 0.35 seconds at step 3 of a three-frame animation: without
    /// looping it stays on the last frame, 2, and with looping it wraps to 0. After 0.15 seconds it
    /// is on frame 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.35f, 2)]
    [InlineData(true, 0.35f, 0)]
    [InlineData(true, 0.15f, 1)]
    public void A_sprite_frame_animation_shows_each_frame_its_duration_and_wraps_only_when_it_loops(bool loop, float seconds, int frame)
    {
        using var host = new HeadlessHost();
        Sprite[] frames = [Sprite.WholeTexture("f0", "f0", 4, 4), Sprite.WholeTexture("f1", "f1", 4, 4), Sprite.WholeTexture("f2", "f2", 4, 4)];
        var sprite = new SceneObject("Flame").AddComponent<SpriteRenderer>();
        sprite.SceneObject.AddComponent(new SpriteFrameAnimationPlayer { animation = new SpriteFrameAnimation { loop = loop, frameDuration = 100f, frames = frames } });
        host.Step();
        // The first picture is in place after one frame, so the time below counts from frame 0.
        Assert.Same(frames[0], sprite.Sprite);

        host.RunFor(seconds);

        Assert.Same(frames[frame], sprite.Sprite);
    }
}
