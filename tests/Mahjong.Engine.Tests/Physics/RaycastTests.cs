/*
 * Checks ray and point queries against box and circle colliders: hit order, distances, filters and
 * the effect of transforms. Most 3D tests place colliders with Box and send the shared ray Down
 * through them, along +z from z = -50, so a smaller z means an earlier hit. Queries go through the
 * engine's static access while objects live in the test's own host, which therefore has to be
 * running first. The trigger setting that one test turns off is put back in Dispose.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Tests.Space;

namespace Mahjong.Engine.Tests.Physics;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which keeps the physics setting changed
/// here from being seen by other tests of that collection.
/// </summary>
[Collection(EngineSettingsCollection.Name)]
public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Engine.Physics.QueriesHitTriggers = true;
        _host.Dispose();
    }

    /// <summary>
    /// The default size is 0.5 deep, so a box's near face lies 0.25 before its z: a box at z = -15
    /// is hit at -15.25.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent(new BoxCollider { Size = size ?? new Vector3(2f, 2f, 0.5f) });
    }

    private static readonly Ray Down = new(new Vector3(0.2f, 0.3f, -50f), Vector3.UnitZ);

    [Fact]
    public void Stacked_boxes_are_hit_nearest_first_and_the_first_hit_is_the_top_one()
    {
        // Layers of a board: higher layers sit nearer the camera (smaller z).
        var ground = Box("Layer1", new Vector3(0f, 0f, -5f));
        var middle = Box("Layer2", new Vector3(0.5f, 0.5f, -10f));
        var top = Box("Layer3", new Vector3(-0.5f, 0f, -15f));
        Box("Elsewhere", new Vector3(10f, 0f, -20f));

        // The boxes were created farthest first, so the expected order can only come from
        // distance.
        var all = Engine.Physics.RaycastAll(Down);
        Assert.Equal(["Layer3", "Layer2", "Layer1"], all.Select(h => h.SceneObject.Name));
        Assert.Equal(50f - 15.25f, all[0].Distance, 3);
        Assert.Equal(new Vector3(0.2f, 0.3f, -15.25f), all[0].Point);
        Assert.Equal(-Vector3.UnitZ, all[0].Normal);

        Assert.True(Engine.Physics.Raycast(Down, out var first));
        Assert.Same(top, first.Collider);
        // The top box is 34.75 away and the middle one 39.75: a limit of 30 reaches neither, and
        // 38 reaches just the top one.
        Assert.False(Engine.Physics.Raycast(Down, out _, maxDistance: 30f));
        Assert.Single(Engine.Physics.RaycastAll(Down, maxDistance: 38f));
        _ = ground;
        _ = middle;
    }

    [Fact]
    public void Masks_disabled_colliders_inactive_objects_and_triggers_are_respected()
    {
        var thumb = Box("Thumb", new Vector3(0f, 0f, -15f), layer: LayerMask.Thumb);
        var off = Box("Off", new Vector3(0f, 0f, -14f));
        off.Enabled = false;
        var hidden = Box("Hidden", new Vector3(0f, 0f, -13f));
        hidden.SceneObject.SetActive(false);
        var trigger = Box("Trigger", new Vector3(0f, 0f, -12f));
        trigger.IsTrigger = true;
        var plain = Box("Plain", new Vector3(0f, 0f, -5f));

        Assert.Equal(["Thumb", "Trigger", "Plain"], Engine.Physics.RaycastAll(Down).Select(h => h.SceneObject.Name));
        // A layer is a bit index while the mask is a set of bits, so this value admits every layer
        // except Thumb.
        Assert.Equal(["Trigger", "Plain"], Engine.Physics.RaycastAll(Down, layerMask: ~(1 << LayerMask.Thumb)).Select(h => h.SceneObject.Name));
        Engine.Physics.QueriesHitTriggers = false;
        Assert.Equal(["Thumb", "Plain"], Engine.Physics.RaycastAll(Down).Select(h => h.SceneObject.Name));
        // No mask is passed below, so this shows that the default one leaves out the IgnoreRaycast
        // layer. Triggers are still off, and only Plain remains.
        thumb.SceneObject.Layer = LayerMask.IgnoreRaycast;
        Assert.Same(plain, Engine.Physics.RaycastAll(Down).Single().Collider);
    }

    [Fact]
    public void Equal_distances_go_to_the_older_collider()
    {
        var older = Box("Older", new Vector3(0f, 0f, 0f));
        Box("Newer", new Vector3(0.1f, 0f, 0f));
        // Both near faces are at z = -0.25, a distance of 49.75; the sideways shift of 0.1 keeps
        // both under the ray without changing that.
        Assert.True(Engine.Physics.Raycast(Down, out var hit));
        Assert.Same(older, hit.Collider);
    }

    [Fact]
    public void Boxes_turn_and_scale_with_their_objects_and_their_parents()
    {
        var parent = new SceneObject("Container");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var box = Box("Tile", new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f));
        // Without keeping the world position, (3, 0, 0) becomes local to the parent and its scale
        // of 2 moves the box to x = 6.
        box.SceneObject.SetParent(parent, worldPositionStays: false);
        box.Center = new Vector3(0f, 0.25f, 0f);
        // World: centre (6, 0.5), half size 1 along x and y.
        Assert.Equal(new Bounds(new Vector3(6f, 0.5f, 0f), new Vector3(2f, 2f, 1f)), box.Bounds);
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(6.9f, 1.4f, -10f), Vector3.UnitZ), out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(7.1f, 0.5f, -10f), Vector3.UnitZ), out _));

        box.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(6.9f, 1.4f, -10f), Vector3.UnitZ), out _));
        // The centre offset turns with the box: the diamond is centred on (5.65, 0.35) now.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(5.65f, 1.6f, -10f), Vector3.UnitZ), out _));
        // These last two rays tell the centres apart. The diamond reaches 1.41 from its centre,
        // measured as |dx| + |dy|. From (5.65, 0.35) the first ray is at 1.25 and the second at
        // about 1.8; had the centre stayed at (6, 0.5), the first would miss at 1.45 and the
        // second would hit at 1.3.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(6f, 1.8f, -10f), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Two_d_colliders_answer_points_and_rays_in_their_plane()
    {
        var box = new SceneObject("Strip");
        box.Transform.Position = new Vector3(0f, 0f, 2f);
        var strip = box.AddComponent(new BoxCollider2D { Size = new Vector2(4f, 1f) });
        var dot = new SceneObject("Dot");
        dot.Transform.Position = new Vector3(1f, 0f, -1f);
        dot.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var circle = dot.AddComponent(new CircleCollider2D { Radius = 0.5f });

        // The point is 0.64 from the dot's centre, inside only because the radius is scaled. The
        // circle comes first though created later, as its z is smaller.
        Assert.Equal([circle, strip], Engine.Physics2D.OverlapPointAll(new Vector2(1.5f, 0.4f)));
        Assert.Same(strip, Engine.Physics2D.OverlapPoint(new Vector2(-1.9f, 0.4f)));
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(0f, 2f)));
        // A circle stays a circle under uneven scale: the larger factor counts, so 0.5 becomes 1.
        Assert.Equal(1f, circle.WorldRadius);

        Assert.True(Engine.Physics2D.GetRayIntersection(new Ray(new Vector3(1.5f, 0f, -10f), Vector3.UnitZ), out var hit));
        Assert.Same(circle, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(2, Engine.Physics2D.GetRayIntersectionAll(new Ray(new Vector3(1.5f, 0f, -10f), Vector3.UnitZ)).Length);
    }
}
