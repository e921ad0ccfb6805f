/*
 * Runs 2D and 3D rigid bodies on a headless engine and checks how they move and which contacts
 * they report. Each test builds scene objects, steps the host by hand and compares positions, or
 * the names gathered by TriggerLog, a component that notes the contacts its own object is told of.
 * Scene objects are created without naming an engine, so the host has to exist before them; xUnit
 * builds a new instance, and so a new host, for each test.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_on_every_fixed_step_and_stands_still_when_paused()
    {
        var prop = new SceneObject("Bird");
        var body = prop.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Velocity = new Vector2(-2f, 0f) });
        // Ten frames of 0.1 s hold fifty fixed steps of 0.02 s, one second in all, so a velocity
        // of -2 ends at x = -2.
        _host.Engine.Time.FixedDeltaTime = 0.02f;
        _host.FrameDelta = 0.1f;
        _host.Step(10);
        Assert.Equal(-2f, prop.Transform.Position.X, 3);
        Assert.Equal(0f, prop.Transform.Position.Y, 5);

        _host.Engine.Time.TimeScale = 0f;
        _host.Step(5);
        Assert.Equal(-2f, prop.Transform.Position.X, 3);

        _host.Engine.Time.TimeScale = 1f;
        body.MovePosition(new Vector2(5f, 1f));
        _host.Step();
        // The frame holds five fixed steps, yet only 0.08 s of velocity is expected: the step that
        // carries out the move adds none and the other four add -0.16, giving x = 4.84.
        Assert.Equal(new Vector2(5f, 1f) + (new Vector2(-2f, 0f) * 0.08f), body.Position);
    }

    [Fact]
    public void A_dynamic_body_falls()
    {
        var rock = new SceneObject("Rock").AddComponent(new Rigidbody2D());
        _host.FrameDelta = 0.02f;
        _host.Step(50);
        // Fifty frames of 0.02 s make one second. Gravity of 9.81 would give about -4.9 and -9.8,
        // so the bounds leave room for integration error.
        Assert.True(rock.Position.Y < -4f);
        Assert.True(rock.Velocity.Y < -9f);
    }

    [Fact]
    public void A_body_entering_a_trigger_reports_once_to_both_sides()
    {
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(1f, 0f, 0f);
        gate.AddComponent(new BoxCollider2D { IsTrigger = true });
        var gateLog = gate.AddComponent<TriggerLog>();

        var star = new SceneObject("Player") { Tag = "Player" };
        star.Transform.Position = new Vector3(-2f, 0f, 0f);
        star.AddComponent(new CircleCollider2D { Radius = 0.25f });
        star.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Velocity = new Vector2(5f, 0f) });
        var starLog = star.AddComponent<TriggerLog>();

        _host.FrameDelta = 0.02f;
        // In 0.6 s the star travels 3 units, from x = -2 to the gate's centre, so it still
        // overlaps at the end and a report per step would show as repeated names.
        _host.Step(30);
        Assert.Equal(["Player"], gateLog.Entered);
        Assert.Equal(["Gate"], starLog.Entered);
    }

    [Fact]
    public void Three_d_bodies_report_collisions_and_trigger_entries()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        wall.AddComponent(new BoxCollider());
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(1.5f, 0f, 0f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 1f, 1f) });

        var mover = new SceneObject("Mover");
        mover.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        mover.AddComponent(new Rigidbody { IsKinematic = true, Velocity = new Vector3(4f, 0f, 0f) });
        var log = mover.AddComponent<TriggerLog>();

        _host.FrameDelta = 0.02f;
        _host.Step(40);
        Assert.Equal(["Zone"], log.Entered);
        Assert.Equal(["Wall"], log.Collided);
    }

    [Fact]
    public void A_collision_is_reported_once_per_meeting_however_long_the_bodies_overlap()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(1f, 0f, 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        var mover = new SceneObject("Mover");
        mover.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        var body = mover.AddComponent(new Rigidbody { IsKinematic = true, Velocity = new Vector3(4f, 0f, 0f) });
        var log = mover.AddComponent<TriggerLog>();
        _host.FrameDelta = 0.02f;

        // Through the wall and out beyond it, then back through it.
        _host.Step(25);
        // The two overlap while the mover's centre is between 0.25 and 1.75. Twenty-five frames
        // take it to x = 2, clear of the wall, which is what makes the way back a second meeting.
        Assert.Equal(["Wall"], log.Collided);
        body.Velocity = new Vector3(-4f, 0f, 0f);
        _host.Step(25);

        Assert.Equal(["Wall", "Wall"], log.Collided);
        Assert.Empty(log.Entered);
    }

    private sealed class TriggerLog : Component, ICollisionHandler
    {
        /// <summary>
        /// Lists rather than sets, so that a contact reported twice fails the comparison.
        /// </summary>
        public List<string> Entered { get; } = [];

        public List<string> Collided { get; } = [];

        public override void OnTriggerEntered(Component other) => Entered.Add(other.SceneObject.Name);

        public void OnCollisionEntered(Collision collision) => Collided.Add(collision.SceneObject.Name);
    }
}
