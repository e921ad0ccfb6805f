/*
 * Checks when the interface is laid out again after a change, and when it is left as it stands.
 * Each test builds a small scene on the fixture's canvas, steps three frames so that the layout
 * settles, takes a baseline, then makes its changes and steps again. The first two tests compare
 * the canvas system's Stamp, which must move with rectangles and stay still for sprites. The third
 * reads the resulting rectangles themselves.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.Tests.Space;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.UI;

// Not in parallel with other tests: whether anything changed is counted for the whole process.
[Collection(EngineSettingsCollection.Name)]
public sealed class LayoutGateTests : UiFixture
{
    [Fact]
    public void Canvases_are_laid_out_again_only_after_something_changed_and_then_in_the_same_frame()
    {
        var panel = Rect("Panel", Vector2.Zero, new Vector2(200f, 100f));
        var fill = Rect("Fill", Vector2.Zero, Vector2.Zero, panel.SceneObject);
        fill.StretchToParent();
        var system = CanvasUpdateSystem.For(Host.Engine);
        Host.Step(3);
        var settled = system.Stamp;

        // Five idle frames must leave the stamp as it was, so a later difference can only come
        // from the resize.
        Host.Step(5);
        Assert.Equal(settled, system.Stamp);

        panel.SizeDelta = new Vector2(300f, 120f);
        Host.Step();
        Assert.NotEqual(settled, system.Stamp);
        Span<Vector3> corners = stackalloc Vector3[4];
        fill.GetWorldCorners(corners);
        // The panel is centred on (400, 300), so at 300 x 120 it runs from 400 - 150 = 250 to 550
        // across and from 300 - 60 = 240 to 360 up. The stretched fill must match after a single
        // step.
        Assert.Equal(new Vector3(250f, 240f, 0f), corners[0]);
        Assert.Equal(new Vector3(550f, 360f, 0f), corners[2]);
    }

    [Fact]
    public void Sprites_changing_leave_the_interface_as_laid_out()
    {
        Rect("Panel", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Image>();
        var sprite = new SceneObject("Sprite");
        var renderer = sprite.AddComponent<SpriteRenderer>();
        var face = new SceneObject("Face");
        face.SetParent(sprite, worldPositionStays: false);
        face.AddComponent<SpriteRenderer>();
        var system = CanvasUpdateSystem.For(Host.Engine);
        Host.Step(3);
        var settled = system.Stamp;
        // Taken beside the stamp so that the end of the test can tell "noticed but not laid out"
        // from "not noticed at all".
        var frames = DrawState.Version;

        sprite.Transform.LocalPosition = new Vector3(40f, 30f, 0f);
        renderer.Color = new Color(1f, 0f, 0f, 1f);
        renderer.SortingOrder = 7;
        renderer.Enabled = false;
        face.SetActive(false);
        SceneObject.Instantiate(sprite);
        Host.Step(2);

        Assert.Equal(settled, system.Stamp);
        Assert.NotEqual(frames, DrawState.Version);
    }

    [Fact]
    public void A_copy_that_brings_rectangles_and_a_world_object_that_moves_its_canvas_have_the_interface_laid_out()
    {
        var holder = new SceneObject("Holder");
        CanvasObject.SetParent(holder, worldPositionStays: false);
        var list = Rect("List", Vector2.Zero, new Vector2(200f, 100f));
        list.Pivot = new Vector2(0.5f, 1f);
        list.SceneObject.AddComponent<VerticalLayoutGroup>();
        var row = Rect("Row", Vector2.Zero, new Vector2(50f, 20f), list.SceneObject);
        row.SceneObject.AddComponent<Image>();
        Host.Step(3);

        // The copy brings its own rectangle into the layout group, which must place it within the
        // one frame stepped next.
        var copy = SceneObject.Instantiate(row.SceneObject, list.SceneObject).GetComponent<RectTransform>()!;
        Host.Step();
        // Y grows upwards and a row is 20 high, so the second row sits exactly 20 below the first.
        Assert.Equal(row.GetWorldRect().Y - 20f, copy.GetWorldRect().Y, 3);

        var before = DrawItems()[0].Rect;
        // The holder has a plain transform above the canvas, so this move reaches the interface
        // only through its parent.
        holder.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        Host.Step();
        var after = DrawItems()[0].Rect;
        Assert.Equal(before.X + 10f, after.X, 3);
        Assert.Equal(before.Y + 20f, after.Y, 3);
    }
}
