/*
 * Steps small movement, lifetime and material components frame by frame and compares the exact
 * positions, destroyed flags or texture offsets that result. Each test builds its own scene
 * objects on the fixture's host, adds the component with its fields already set, and lets the host
 * do the rest. The expected numbers depend on the frame length set in the constructor, since
 * movement is counted in steps and lifetimes in seconds.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Screens.Templates;
using Mahjong.Game.Tests.UI;
using Destroy = Mahjong.Game.Screens.Templates.Destroy;

namespace Mahjong.Game.Tests.Screens;

public sealed class SmallComponentsTests : IDisposable
{
    private readonly UiFixture _ui = new();

    // One frame, one physics step.
    public SmallComponentsTests() => _ui.Host.FrameDelta = 0.02f;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Notes x after each step, so the starting position is not in the list. Rounding to three
    /// decimals takes out the float error of repeated additions, which would break the exact
    /// comparisons.
    /// </summary>
    private List<float> StepsOf(SceneObject obj, int steps)
    {
        var xs = new List<float>();
        for (var i = 0; i < steps; i++)
        {
            _ui.Host.Step();
            xs.Add(MathF.Round(obj.Transform.LocalPosition.X, 3));
        }
        return xs;
    }

    /// <summary>
    /// With 4 steps a run the first turn comes after 2, at x 2, and the next after a full 4, at x
    /// -2. With 1 each step turns, so x goes 1, 0, 1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1f, 0f, 1f, 0f, 1f })]
    [InlineData(4, new[] { 1f, 2f, 1f, 0f, -1f, -2f, -1f })]
    public void Stepping_swings_back_and_forth_from_halfway_through_a_run(int steps, float[] xs)
    {
        var obj = new SceneObject("Swing");
        obj.AddComponent(new MoveSomeSteps { speed = Vector3.UnitX, numOfSteps = steps });

        Assert.Equal(xs, StepsOf(obj, xs.Length));
    }

    /// <summary>
    /// 5.9 + 0.2 = 6.1 is past the wrap at 6, so the drifter is put at exactly -6, without the 0.1
    /// carried over. The last row starts beyond the wrap but has no speed, and is left where it is.
    /// </summary>
    [Theory]
    // start x, speed x, x after one step
    [InlineData(5.9f, 0.2f, -6f)]
    [InlineData(-5.9f, -0.2f, 6f)]
    [InlineData(5.9f, -0.2f, 5.7f)]
    [InlineData(9f, 0f, 9f)]
    public void A_drifter_comes_back_in_on_the_far_side_once_its_own_half_width_past_the_box(float x, float speed, float after)
    {
        // The scale counts towards the width: 5 × 2 = 10, so half is 5. The drifter is handed no
        // reference to this box.
        var box = new SceneObject("GameBgrBounds");
        box.AddComponent(new BoxCollider2D { Size = new Vector2(5f, 4f) });
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var drifter = new SceneObject("Cloud");
        drifter.Transform.Position = new Vector3(x, 1f, 0f);
        // Without a renderer of its own the drifter keeps the bounds it is given.
        drifter.AddComponent(new MoveInsideBounds { speed = new Vector3(speed, 0f, 0f), rendererBounds = new Bounds(Vector3.Zero, new Vector3(2f, 1f, 0f)) });

        _ui.Host.Step();

        // Box half width 5, own half width 1: the wrap lies at 6.
        Assert.Equal(after, drifter.Transform.Position.X, 0.001f);
        Assert.Equal(1f, drifter.Transform.Position.Y);
    }

    [Theory]
    // what stands in the way, whether the drifter turns
    [InlineData("wall", true)]
    [InlineData("3D trigger", true)]
    [InlineData("2D trigger", false)]
    public void A_screen_drifter_turns_back_on_a_3d_collision_or_trigger_and_drifts_through_a_2d_one(string obstacle, bool turns)
    {
        var wall = new SceneObject("Obstacle");
        wall.Transform.Position = new Vector3(1f, 0f, 0f);
        // Just the "wall" row gets a solid box; "3D trigger" gets the same box as a trigger.
        wall.AddComponent<Component>(obstacle == "2D trigger" ? new BoxCollider2D { IsTrigger = true } : new BoxCollider { IsTrigger = obstacle != "wall" });
        var drifter = new SceneObject("Drifter");
        // The drifter carries a 3D and a 2D body at once, so that in the "2D trigger" row there is
        // a 2D pair that could meet, and drifting on is a choice and not a missing contact.
        drifter.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        drifter.AddComponent(new Rigidbody { IsKinematic = true });
        drifter.AddComponent(new BoxCollider2D { Size = new Vector2(0.5f, 0.5f) });
        drifter.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        var mover = drifter.AddComponent(new MoveInsideScreen { speed = new Vector3(0.1f, 0f, 0f) });

        var xs = StepsOf(drifter, 20);

        // The boxes meet at x 0.3; the contact is found on the next step, before that step's move.
        Assert.Equal(turns ? -0.1f : 0.1f, mover.speed.X);
        // Three steps lead to 0.3 and the other 17 go back: 0.3 - 1.7 = -1.4. Without a turn, 20
        // steps of 0.1 end at 2.
        Assert.Equal(turns ? 0.3f : 2f, xs.Max(), 0.001f);
        Assert.Equal(turns ? -1.4f : 2f, xs[^1], 0.001f);
    }

    [Fact]
    public void The_lifetime_pieces_end_their_objects_when_they_say()
    {
        var onStart = new SceneObject("OnStart");
        onStart.AddComponent(new DestroyOnStart());
        var atOnce = new SceneObject("AtOnce");
        atOnce.AddComponent(new Destroy());
        var later = new SceneObject("Later");
        later.AddComponent(new Destroy { time = 0.5f });
        var runDown = new SceneObject("RunDown");
        runDown.AddComponent(new RCGRemoveAfter { removeAfter = 0f });
        // A single frame of 0.02 s is enough for the pieces without a delay and for the one whose
        // time is 0. The half-second one must outlive it and be gone after 0.62 s in all.
        _ui.Host.Step();

        Assert.True(onStart.IsDestroyed && atOnce.IsDestroyed && runDown.IsDestroyed);
        Assert.False(later.IsDestroyed);
        _ui.Host.RunFor(0.6f);
        Assert.True(later.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -0.25f)]
    public void A_crack_shifts_its_own_material_to_the_cracked_half(bool crack, float y)
    {
        var renderer = new SceneObject("Tile").AddComponent(new SpriteRenderer());
        var shared = new Material("Sprites/Default");
        // Assigned as the shared material so that the last assertion can tell a private copy from
        // the shared one: an offset written to the shared material would crack each tile that uses
        // it.
        renderer.SharedMaterial = shared;
        renderer.SceneObject.AddComponent(new Set_UVW_toCrack { isCrack = crack });
        _ui.Host.Step();

        // Both maps must move by the same offset, or the relief would no longer lie over the
        // picture.
        Assert.Equal(new Vector2(0f, y), renderer.Material.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0f, y), renderer.Material.GetTextureOffset("_BumpMap"));
        Assert.True(renderer.HasOwnMaterial);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));
    }
}
