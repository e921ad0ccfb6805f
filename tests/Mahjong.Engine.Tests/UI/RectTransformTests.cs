/*
 * Checks the geometry of interface rectangles against hand-worked numbers on the fixture's 800 x
 * 600 screen, whose centre is (400, 300). The tests cover placement by anchors, pivot and size,
 * scaling of the canvas to the screen, resize notices, and the link between a rectangle and its
 * transform. Most results are read straight after a property is set; frames are stepped where a
 * notice or a write to the transform has to be picked up.
 */
using System.Numerics;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.UI;

public sealed class RectTransformTests : UiFixture
{
    [Fact]
    public void Anchors_pivot_and_size_place_the_rectangle_on_the_screen()
    {
        // The centre of the screen is (400, 300); a 100 x 50 box there, pivot at its lower left, moved by (10, 20).
        var box = Rect("box", new Vector2(10, 20), new Vector2(100, 50));
        // With the pivot at the lower left, that corner lands at 400 + 10 = 410 and 300 + 20 =
        // 320, and the box grows right and up from there.
        box.Pivot = Vector2.Zero;
        Assert.Equal(new Engine.Rect(410, 320, 100, 50), box.GetWorldRect());

        // Stretched along the top edge with 5 units of margin.
        var bar = Rect("bar", Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // On a stretched axis SizeDelta is added to the span between the anchors: 800 - 10 = 790
        // wide. The height has no such span, so it is 40 itself.
        bar.SizeDelta = new Vector2(-10, 40);
        bar.AnchoredPosition = new Vector2(0, -5);
        Assert.Equal(new Engine.Rect(5, 555, 790, 40), bar.GetWorldRect());
        // Offsets run from each anchor to its corner. The bar's lower left is (5, 555) and its
        // anchor (0, 600), which gives (5, -45); the upper right is (795, 595) against (800, 600),
        // which gives (-5, -5).
        Assert.Equal(new Vector2(5, -45), bar.OffsetMin);
        Assert.Equal(new Vector2(-5, -5), bar.OffsetMax);
    }

    /// <summary>
    /// The ratios are 1080 / 600 = 1.8 and 1920 / 800 = 2.4. A match of 0 takes the first, 1 the
    /// second, and 0.5 their geometric mean, the root of 4.32 = 2.0785, where a plain average would
    /// give 2.1. When the screen equals the reference, both ratios are 1 and the match has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1.8f)]
    [InlineData(1080, 1920, 1f, 2.4f)]
    [InlineData(1080, 1920, 0.5f, 2.0784610f)]
    [InlineData(600, 800, 0.3f, 1f)]
    public void The_scaler_blends_width_and_height_matching_in_log_space(int width, int height, float match, float expected)
    {
        var scaler = CanvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(600, 800);
        scaler.MatchWidthOrHeight = match;
        Host.Engine.Screen.SetSize(width, height);
        Assert.Equal(expected, Canvas.ScaleFactor, 4);
        // The canvas measures itself in its own units, for example 1080 / 1.8 = 600, while the
        // world rectangle below comes back in screen pixels.
        Assert.Equal(width / expected, Canvas.RectTransform.Width, 2);
        var full = Rect("full", Vector2.Zero, Vector2.Zero);
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        var r = full.GetWorldRect();
        Assert.Equal(width, r.Width, 2);
        Assert.Equal(height, r.Height, 2);
    }

    [Fact]
    public void A_rectangle_whose_size_changes_hears_OnLayoutResized_once_per_change()
    {
        var panel = Rect("panel", Vector2.Zero, Vector2.Zero);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(0.5f, 1f);
        var listener = panel.SceneObject.AddComponent<ResizeListener>();
        var fixedBox = Rect("fixed", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<ResizeListener>();
        Host.Step(2);
        // The first layout does not count as a change of size, so the count starts from zero.
        Assert.Equal(0, listener.Calls);

        Host.Engine.Screen.SetSize(1000, 600);
        Host.Step(3);
        // Half of the new width is 500, up from 400, and three frames after one change still bring
        // one call. The fixed box depends on no screen size and hears nothing.
        Assert.Equal(1, listener.Calls);
        Assert.Equal(500f, panel.Width);
        Assert.Equal(0, fixedBox.Calls);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_so_tweens_work_on_interface_objects()
    {
        var box = Rect("box", new Vector2(0, 0), new Vector2(20, 20));
        Host.Step();
        Assert.Equal(new Vector3(400, 300, 0), box.Transform.Position);
        // Written to the transform, as a tween would do; after the next frame the offset from the
        // anchor at (400, 300) must show up as the anchored position.
        box.Transform.Position += new Vector3(30, -10, 0);
        Host.Step();
        Assert.Equal(new Vector2(30, -10), box.AnchoredPosition);
        Assert.Equal(new Vector3(430, 290, 0), box.Transform.Position);

        // In this direction no frame is needed: the transform reads 400 - 50 = 350 at once.
        box.AnchoredPosition = new Vector2(-50, 0);
        Assert.Equal(new Vector3(350, 300, 0), box.Transform.Position);
    }

    [Fact]
    public void Rotation_and_scale_of_the_transform_are_kept_and_hits_follow_them()
    {
        var box = Rect("box", Vector2.Zero, new Vector2(100, 20));
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Turned by 90 degrees, the 100 x 20 box reaches 50 up and down but only 10 to each side.
        // So (400, 340) is now inside, and (440, 300), which lay inside before the turn, is out.
        Assert.True(box.ContainsWorldPoint(new Vector2(400, 340)));
        Assert.False(box.ContainsWorldPoint(new Vector2(440, 300)));
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubled, the box reaches 100 upwards, to y = 400, so 390 is a hit that needs both the
        // rotation and the scale.
        Assert.True(box.ContainsWorldPoint(new Vector2(400, 390)));
    }

    private sealed class ResizeListener : Component
    {
        public int Calls;

        public override void OnLayoutResized() => Calls++;
    }
}
