/*
 * Runs the parallax strip and the prop spawner in a headless host and measures where their objects
 * end up. The strip tests either step frames or move the strip by hand and call CalculateBounds,
 * then compare the panels' world bounds. The prop tests follow spawned bodies frame by frame from
 * their first appearance to their destruction. The helpers at the end build both set-ups with
 * fixed sizes and ranges, so that expected positions can be worked out by hand.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx.Effects;

namespace Mahjong.Game.Tests.AudioFx;

/// <summary>The parallax strip's building and recycling, and the props sent across the background.</summary>
public class BackdropMotionTests
{
    // The visible area is 10 units wide around x = 0, so a panel counts as gone left of -5 - 3 * 10 = -35.
    private const float LeftEdge = -35f;

    /// <summary>
    /// Six widths of 10 units make 60 to cover. Panels of 70 and 30 need no more than two; 20 needs
    /// three and 25 needs 2.4, both raised to an even four; 1 would need 60 and is capped at 32.
    /// </summary>
    [Theory]
    [InlineData(70f, 2)]
    [InlineData(30f, 2)]
    [InlineData(20f, 4)]
    [InlineData(25f, 4)]
    [InlineData(1f, 32)]
    public void A_strip_spans_six_bounds_widths_with_an_even_count_of_panels_at_most_32(float panelWidth, int panels)
    {
        using var host = new HeadlessHost();
        var strip = Strip(panelWidth);

        host.Step();

        var placed = Panels(strip);
        Assert.Equal(panels, placed.Count);
        // The first panel is centred on the left edge, not placed beside it, so half of it already
        // lies past the edge.
        Assert.Equal(LeftEdge, placed[0].Center.X, 3);
        for (var i = 1; i < placed.Count; i++)
        {
            Assert.Equal(placed[i - 1].Max.X, placed[i].Min.X, 3);
        }
        // Every second panel is mirrored.
        Assert.Equal(panels / 2, strip.bgrQueue!.Count(p => p.Transform.LocalScale.X < 0f));
    }

    [Fact]
    public void A_panel_exactly_on_the_left_edge_stays_and_one_just_past_it_goes_to_the_right_end()
    {
        using var host = new HeadlessHost();
        var strip = Strip(20f);
        host.Step();
        var first = strip.bgrQueue!.First();

        // The first panel spans -45..-25: ten units to the left puts its right edge on the edge.
        strip.Transform.Position = new Vector3(-10f, 0f, 0f);
        // Called directly instead of stepping a frame, so the panels are checked exactly once at
        // this position. The first panel now spans -55..-35, and touching the edge does not count
        // as past it.
        strip.CalculateBounds();
        Assert.Equal(LeftEdge, BoundsOf(first).Max.X, 3);
        Assert.Equal(-55f, strip.minX, 3);

        strip.Transform.Position = new Vector3(-10.5f, 0f, 0f);
        // The first panel's right edge is now at -35.5. The four panels ended at 35 before the
        // move and end at 24.5 after it, so the recycled panel's centre goes half a width, 10
        // units, beyond that.
        strip.CalculateBounds();
        Assert.Equal(24.5f + 10f, BoundsOf(first).Center.X, 3);
    }

    [Fact]
    public void Two_panels_past_the_edge_in_one_step_both_go_to_the_right_end_as_measured_before_either_moved()
    {
        using var host = new HeadlessHost();
        var strip = Strip(20f);
        host.Step();
        var panels = strip.bgrQueue!.ToList();

        // The right edges of the first three panels go from -25, -5 and 15 to -56, -36 and -16, so
        // two are past -35 and the third stays.
        strip.Transform.Position = new Vector3(-31f, 0f, 0f);
        strip.CalculateBounds();

        // Measured before the moves the strip ended at 35 - 31 = 4.
        Assert.Equal(14f, BoundsOf(panels[0]).Center.X, 3);
        // The same centre as the first panel: the right end is not moved on between the two, so
        // they overlap.
        Assert.Equal(14f, BoundsOf(panels[1]).Center.X, 3);
        Assert.Equal(5f - 31f, BoundsOf(panels[2]).Center.X, 3);
    }

    [Fact]
    public void A_strip_moved_steadily_keeps_the_visible_area_covered_on_every_step()
    {
        using var host = new HeadlessHost();
        // Panels of 7 units give ten of them, 70 units in all. The 600 steps of 0.25 below move
        // the strip 150 units, so it is recycled all the way through more than once.
        var strip = Strip(7f);
        host.Step();

        for (var frame = 0; frame < 600; frame++)
        {
            strip.Transform.Position += new Vector3(-0.25f, 0f, 0f);
            host.Step();
            // Sorted by position, because recycling changes which panel is leftmost.
            var placed = Panels(strip).OrderBy(b => b.Min.X).ToList();
            Assert.True(placed[0].Min.X <= -5f && placed[^1].Max.X >= 5f, $"frame {frame}: {placed[0].Min.X}..{placed[^1].Max.X}");
            for (var i = 1; i < placed.Count; i++)
            {
                // Only gaps fail here, with a little room for rounding; an overlap gives a
                // negative difference and passes.
                Assert.True(placed[i].Min.X - placed[i - 1].Max.X < 0.01f, $"frame {frame}: a gap after {placed[i - 1].Max.X}");
            }
        }
        Assert.True(strip.Transform.Position.X < -100f);
    }

    [Fact]
    public void A_strip_without_its_bounds_says_so_once_and_builds_nothing()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Strip");
        // The first panel is present, so the missing bounds object is the one thing left to
        // report.
        new SceneObject(ParallaxStrip.FirstPanelName).Transform.SetParent(obj.Transform);
        var strip = obj.AddComponent<ParallaxStrip>();
        using (host.ExpectError("ParallaxStrip::OnFirstFrame"))
        {
            host.Step(3);
        }

        Assert.Null(strip.bgrQueue);
    }

    [Fact]
    public void Props_start_at_their_side_face_their_way_and_go_past_the_far_side_before_they_are_destroyed()
    {
        using var host = new HeadlessHost();
        var spawner = Spawner();
        var seen = new Dictionary<SceneObject, (bool FacesLeft, float LastX)>();
        var destroyed = new List<(bool FacesLeft, float LastX)>();

        // Twenty seconds at 30 frames a second. With a prop each second that is enough for both
        // directions to turn up.
        for (var frame = 0; frame < 30 * 20; frame++)
        {
            host.Step();
            // The template's own body is left out, as only the spawned copies are measured.
            foreach (var body in host.Engine.FindComponents<Rigidbody2D>().Where(b => b.SceneObject != spawner.backgroundProp!.SceneObject))
            {
                var x = body.Transform.Position.X;
                // The starting side, height, mirroring and speed are checked once, on the first
                // frame a prop is seen. The picture faces left unmirrored, so a prop flying right
                // has an X scale of -1.
                if (!seen.TryGetValue(body.SceneObject, out var known))
                {
                    var facesLeft = body.Velocity.X < 0f;
                    Assert.Equal(facesLeft ? 4f : -4f, x, 1);
                    Assert.Equal(1.5f, body.Transform.Position.Y, 3);
                    Assert.Equal(facesLeft ? 1f : -1f, body.Transform.LocalScale.X);
                    Assert.Equal(6f, Math.Abs(body.Velocity.X));
                    known = (facesLeft, x);
                }
                seen[body.SceneObject] = known with { LastX = x };
            }
            // The keys are copied first because entries are removed inside the loop. The stored
            // position is from the last frame in which the prop was still alive.
            foreach (var gone in seen.Keys.Where(o => o.IsDestroyed).ToList())
            {
                destroyed.Add(seen[gone]);
                seen.Remove(gone);
            }
        }

        Assert.Contains(destroyed, d => d.FacesLeft);
        Assert.Contains(destroyed, d => !d.FacesLeft);
        // Each is destroyed in the frame it passes its exit: it was last seen less than a frame's travel (6 / 30 units) short of it.
        Assert.All(destroyed, d => Assert.InRange(d.FacesLeft ? -4.5f - d.LastX : d.LastX - 4.5f, -0.2f - 0.001f, 0f));
        // One prop a second, each across in about 1.5 s: never more than two at once.
        Assert.InRange(seen.Count, 0, 2);
    }

    [Fact]
    public void The_prop_spawner_leaves_the_shared_random_sequence_alone()
    {
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 7 });
        Spawner();

        host.RunFor(5f);

        // A new source with the same seed gives the first value of the sequence. The shared one
        // can only match it if five seconds of spawning drew nothing from it.
        var expected = new RandomSource(7);
        Assert.Equal(expected.Value, SharedRandom.Value);
    }

    /// <summary>
    /// Each minimum equals its maximum, so height, interval and speed are fixed and only the
    /// direction is left to chance.
    /// </summary>
    private static BackgroundPropSpawner Spawner()
    {
        var prop = SceneObject.CreateTemplate("Bird");
        prop.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        return new SceneObject("Props").AddComponent(new BackgroundPropSpawner
        {
            backgroundProp = prop.GetComponent<Rigidbody2D>(),
            leftSpawnPosX = -4f,
            rightSpawnPosX = 4f,
            minSpawnPosY = 1.5f,
            maxSpawnPosY = 1.5f,
            minTimeBetweenSpawns = 1f,
            maxTimeBetweenSpawns = 1f,
            minSpeed = 6f,
            maxSpeed = 6f,
        });
    }

    /// <summary>A strip whose first panel is a picture the given number of units wide, over a 10-unit visible area at 0.</summary>
    private static ParallaxStrip Strip(float panelWidth)
    {
        var bounds = new SceneObject(ParallaxStrip.BoundsObjectName);
        bounds.AddComponent(new BoxCollider2D { Size = new Vector2(10f, 6f) });
        var obj = new SceneObject("Strip");
        var panel = new SceneObject(ParallaxStrip.FirstPanelName);
        panel.Transform.SetParent(obj.Transform);
        // At 10 pixels a unit the picture is ten times panelWidth pixels wide: 7 units make 70
        // pixels.
        panel.AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("panel", "panel", (int)(panelWidth * 10f), 60, 10f) });
        return obj.AddComponent<ParallaxStrip>();
    }

    /// <summary>
    /// In queue order, which matches left to right only until a panel is recycled.
    /// </summary>
    private static List<Bounds> Panels(ParallaxStrip strip) => [.. strip.bgrQueue!.Select(BoundsOf)];

    private static Bounds BoundsOf(SceneObject panel) => panel.GetComponent<SpriteRenderer>()!.Bounds;
}
