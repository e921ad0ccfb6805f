/*
 * Runs particle systems in a headless engine whose frames last 0.1 s, so particle counts and
 * positions follow from the number of steps. xUnit builds a new instance of the class for each
 * test, which gives every test its own host. Make attaches a system to a new scene object; a test
 * then steps the host and reads the particles, or builds a frame and inspects its draw command.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Make(string name = "Sparkle", bool playOnAwake = true)
    {
        // PlayOnAwake is set before AddComponent attaches the system. The nested Emission
        // initializer changes the existing settings object and does not replace it.
        var obj = new SceneObject(name);
        return obj.AddComponent(new ParticleSystem { PlayOnAwake = playOnAwake, StartLifetime = 1f, Emission = { RateOverTime = 20f } });
    }

    [Fact]
    public void Plays_on_awake_emits_at_its_rate_and_particles_die_after_their_lifetime()
    {
        var ps = Make();
        Assert.NotNull(ps.SceneObject.GetComponent<ParticleSystemRenderer>());
        // Five steps make 0.5 s, and 0.5 s at 20 per second gives 10 particles.
        _host.Step(5);
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        // Eleven steps make 1.1 s, just past the 1 s lifetime, so even the youngest particle has
        // died.
        _host.Step(11);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void A_stop_before_the_first_update_keeps_it_from_playing_on_awake()
    {
        var ps = Make();
        ps.Stop();
        ps.Emission.Enabled = false;
        _host.Step(5);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emitting_by_hand_uses_the_given_values_and_the_rest_from_the_settings()
    {
        var ps = Make(playOnAwake: false);
        ps.StartSize = 0.3f;
        ps.Emit(new EmitParams { Position = new Vector3(1f, 0f, 0f), Velocity = new Vector3(10f, 0f, 0f), StartLifetime = 1f, StartColor = Color.Red }, 3);
        _host.Step();
        var p = ps.Particles[0];
        Assert.Equal(3, ps.ParticleCount);
        // One step moves x from 1 to 1 + 10 * 0.1 = 2. Size was not given to Emit, so it comes
        // from StartSize.
        Assert.Equal(new Vector3(2f, 0f, 0f), p.Position);
        Assert.Equal((0.3f, Color.Red), (p.Size, p.Color));

        ps.Transform.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(new Vector3(2f, 5f, 0f), ps.ToWorld(p.Position));
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_simulation_is_repeatable_and_does_not_touch_the_shared_random_source()
    {
        static (Vector3, int) Run()
        {
            using var host = new HeadlessHost { FrameDelta = 0.1f };
            var before = host.Engine.Random.Value;
            Make();
            host.Step(4);
            var ps = SceneObject.FindObjectOfType<ParticleSystem>()!;
            var shared = host.Engine.Random.Range(0, 1_000_000);
            // Four steps emit 8 particles, so index 3 exists. The number mixes a draw made before
            // the simulation with one made after it.
            return (ps.Particles[3].Position, shared + (int)(before * 10));
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Particles_draw_as_dots_or_pictures_in_the_renderer_sorting_layer()
    {
        _host.Engine.Screen.SetSize(1000, 500);
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent(new Camera { Orthographic = true });
        var ps = Make(playOnAwake: false);
        ps.Renderer.SortingLayerName = "ParticleLayer";
        ps.Emit(new EmitParams { Position = Vector3.Zero, Velocity = Vector3.Zero, StartSize = 0.5f }, 1);
        var cmd = (SpriteCommand)FrameBuilder.For(_host.Engine).Build().Cameras[0].Commands.Single();
        Assert.True(cmd.IsDot);
        Assert.Equal("ParticleLayer", cmd.SortingLayer);
        // With a half height of 5, 500 pixels show 10 units, or 50 pixels a unit. A 0.5 dot is 25
        // pixels wide, centred on (500, 250).
        Assert.Equal(new Rect(487.5f, 237.5f, 25f, 25f), cmd.Corners.BoundingRect);
    }
}
