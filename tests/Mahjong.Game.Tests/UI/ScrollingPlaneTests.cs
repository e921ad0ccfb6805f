/*
 * Drives a vertically scrolling page through its touch methods and checks its glide, its limits
 * and its scroll-or-tap decision. The constructor builds a camera, a bottom bar and a tall page,
 * then runs one frame before a test starts. Tests feed the mouse position, step the host so the
 * input is taken in, and only then call the page's touch method. Positions are read back in world
 * units, and the fixed 1/60 s frame makes the speeds per frame exact enough to compare.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class ScrollingPlaneTests : IDisposable
{
    private const float TopLimit = 5f;
    /// <summary>
    /// At y 16 the lower edge of the 40-high page lies at 16 - 20 = -4, just on the bottom bar.
    /// </summary>
    private const float BottomLimit = 16f;
    private readonly HeadlessHost _host = new() { FrameDelta = 1f / 60f };
    private readonly ScrollingPlane _page;

    // A 1000 x 1000 screen shows world y -5 .. 5; a page 40 high over a bottom bar at -4 may lie at y 5 .. 16.
    public ScrollingPlaneTests()
    {
        _host.Engine.Screen.SetSize(1000, 1000);
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var bar = new SceneObject("BottomBar");
        bar.Transform.Position = new Vector3(0f, -4f, 0f);
        var page = new SceneObject("HelpScrollingPlane");
        page.Transform.Position = new Vector3(0f, TopLimit, 0f);
        page.AddComponent<BoxCollider>().Size = new Vector3(10f, 40f, 1f);
        _page = page.AddComponent<ScrollingPlane>();
        _page.bottomBar = bar;
        _page.lastYPos = TopLimit;
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private float Y => _page.Transform.Position.Y;

    /// <summary>
    /// Converts world y to pixels at 100 per unit, with world -5 at pixel 0, so world 0 is pixel
    /// 500.
    /// </summary>
    private void Point(float worldY) => _host.Engine.Input.FeedMouseMove(new Vector2(500f, 100f * (worldY + 5f)));

    /// <summary>Presses, moves by the steps one frame apart, releases.</summary>
    private void Flick(params float[] steps)
    {
        var y = 0f;
        Point(y);
        _host.Step();
        _page.OnTouchDown();
        foreach (var step in steps)
        {
            y += step;
            Point(y);
            _host.Step();
            _page.OnTouchDrag();
        }
        _page.OnTouchUp();
    }

    [Fact]
    public void A_flick_glides_on_at_its_average_speed_and_slows_by_a_constant_share_per_frame()
    {
        // Six equal steps average to 0.5 and carry the page 3 units up before the release.
        Flick(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f);
        Assert.Equal(0.5f, _page.mousePosDiff, 4);

        var before = Y;
        _host.Step();
        Assert.Equal(0.5f, Y - before, 4);
        // The frame moves the page by the full speed first and then keeps 89% of it: 0.5 × 0.89 =
        // 0.445.
        Assert.Equal(0.445f, _page.mousePosDiff, 4);

        _host.WaitUntil("the glide ends", () => !_page.bTranslating);
        // The glide is a geometric series, 0.5 / (1 - 0.89) ≈ 4.55, so the page stops near 5 + 3 +
        // 4.55 = 12.55. That is short of 16, so no limit disturbs the sum.
        Assert.Equal(TopLimit + 3f + (0.5f / (1f - 0.89f)), Y, 2);
        Assert.False(_page.bTranslating);
    }

    [Fact]
    public void A_release_in_the_frame_of_its_press_glides_nowhere()
    {
        _page.OnTouchDown();
        _page.OnTouchUp();
        _host.Step(3);

        Assert.Equal(0f, _page.mousePosDiff);
        Assert.Equal(TopLimit, Y);
        Assert.False(_page.bTranslating);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    public void Only_a_drag_of_more_than_five_units_counts_as_scrolling(float distance, bool done)
    {
        Point(0f);
        _host.Step();
        _page.OnTouchDown();
        Point(distance);
        _host.Step();
        _page.OnTouchDrag();
        Assert.Equal(done, _page.isDoneScrolling);
        // Just one frame of 1/60 s passes between press and check, so the time clause covers a
        // start time lying further back.
        Assert.Equal(done, _page.ShouldAcceptButtonDown() || _host.Engine.Time.GameTime - _page.fStartTime >= 0.25f);
    }

    [Theory]
    [InlineData(3f, TopLimit)]
    [InlineData(18f, BottomLimit)]
    public void A_page_past_a_limit_is_pulled_back_by_a_twentieth_of_the_gap_each_frame(float start, float limit)
    {
        _page.Transform.Position = new Vector3(0f, start, 0f);
        // A tiny speed towards the limit starts the glide without adding a visible move of its
        // own. The first frame is left unmeasured.
        _page.mousePosDiff = 0.001f * MathF.Sign(limit - start);
        _page.bTranslating = true;
        _host.Step();

        for (var frame = 0; frame < 5; frame++)
        {
            // The gap is taken afresh each frame: from 2 units off, a step of 0.1 leaves 1.9, and
            // the next step is 0.095.
            var expectedStep = (limit - Y) / 20f;
            var before = Y;
            _host.Step();
            Assert.Equal(expectedStep, Y - before, 4);
        }
    }

    [Fact]
    public void A_resize_eases_a_page_outside_its_limits_back_within_half_a_second()
    {
        _page.Transform.Position = new Vector3(0f, 20f, 0f);
        // lastYPos is moved along with the page, so both start the resize at 20, four units past
        // the lower limit.
        _page.lastYPos = 20f;
        _host.Engine.Screen.SetSize(1000, 900);
        _host.RunFor(0.55f);

        Assert.Equal(BottomLimit, Y, 2);
    }
}
