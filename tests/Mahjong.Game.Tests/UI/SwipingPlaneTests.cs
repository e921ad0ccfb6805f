/*
 * Checks a strip of ten pages that is dragged sideways, snaps to a page on release and keeps its
 * pager buttons in step. The constructor lays out pages and pagers, adds the plane after them,
 * runs a frame and focuses page 1. Some tests call the plane's touch methods after feeding a
 * pointer position and a frame, while others send mouse, key or axis input through the host. Page
 * numbers count from 1 but currentPageIndex from 0, so page n is centred with the strip at x -12 ×
 * (n - 1).
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class SwipingPlaneTests : IDisposable
{
    /// <summary>
    /// 1200 pixels at 100 per unit are 12 units, so one page fills the screen's width.
    /// </summary>
    private const float PageWidth = 12f;
    private readonly HeadlessHost _host = new();
    private readonly SwipingPlane _plane;
    private readonly List<PageContainer> _pages = [];
    private readonly List<PagerButton> _pagers = [];

    // A 1200 x 1000 screen shows world x -6 .. 6; the pages lie one visible width apart.
    public SwipingPlaneTests()
    {
        _host.Engine.Screen.SetSize(1200, 1000);
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var plane = new SceneObject("SwipingPlane");
        for (var i = 0; i < 10; i++)
        {
            var page = new SceneObject("Page" + (i + 1));
            page.SetParent(plane);
            page.Transform.LocalPosition = new Vector3(PageWidth * i, 0f, 0f);
            var container = page.AddComponent<PageContainer>();
            container.pageNumber = i + 1;
            _pages.Add(container);

            var pager = new SceneObject("Pager" + (i + 1));
            pager.Transform.Position = new Vector3(-4.5f + i, -4f, 0f);
            // Both state children exist before the PagerButton is added, which later exposes them
            // as its two layers.
            new SceneObject("CurrentState").SetParent(pager);
            new SceneObject("NormalState").SetParent(pager);
            _pagers.Add(pager.AddComponent<PagerButton>());
        }
        // The plane is handed neither pages nor pagers, so they have to be in the scene before it
        // starts.
        _plane = plane.AddComponent<SwipingPlane>();
        _host.Step();
        // A duration of 0 moves the strip at once, with no frame needed, and several tests rely on
        // that.
        _plane.FocusToPageNumber(1, 0f, Ease.Linear);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private void Point(float worldX) => _host.Engine.Input.FeedMouseMove(new Vector2(100f * (worldX + 6f), 500f));

    /// <summary>
    /// Presses at world x 0 and gives each sample its own frame. It leaves the finger down, so
    /// Release has to follow where the snap matters.
    /// </summary>
    private void Drag(params float[] samples)
    {
        Point(0f);
        _host.Step();
        _plane.OnTouchDown();
        foreach (var x in samples)
        {
            Point(x);
            _host.Step();
            _plane.OnTouchDrag();
        }
    }

    /// <summary>
    /// One second is enough for the snap to finish before positions are compared.
    /// </summary>
    private void Release()
    {
        _plane.OnTouchUp();
        _host.RunFor(1f);
    }

    [Theory]
    [InlineData(new[] { 0.4f }, 0f)]
    [InlineData(new[] { -0.2f, -0.4f, -0.6f, -0.8f }, -0.4f)]
    [InlineData(new[] { 1f }, 1f)]
    public void The_strip_sticks_until_the_finger_leaves_the_dead_zone(float[] samples, float moved)
    {
        Drag(samples);
        Assert.Equal(moved, _plane.Transform.Position.X, 4);
    }

    /// <summary>
    /// A drag of 1.9 falls back while 2.1 steps to the neighbour. At either end of the strip there
    /// is no further page, so it returns. Even 11 units, nearly a whole page, advance by just one.
    /// </summary>
    [Theory]
    [InlineData(1, -2.1f, 2)]
    [InlineData(1, -1.9f, 1)]
    [InlineData(3, 2.1f, 2)]
    [InlineData(10, -2.1f, 10)]
    [InlineData(1, 2.1f, 1)]
    [InlineData(1, -7f, 2)]
    [InlineData(1, -11f, 2)]
    public void A_release_centres_the_nearest_page_or_steps_after_a_long_drag(int from, float drag, int to)
    {
        _plane.FocusToPageNumber(from, 0f, Ease.Linear);
        var start = _plane.Transform.Position.X;
        // The first half is already beyond the dead zone, so the strip follows the finger over the
        // whole distance.
        Drag(drag / 2f, drag);
        Assert.Equal(start + drag, _plane.Transform.Position.X, 3);

        Release();

        Assert.Equal(to - 1, _plane.currentPageIndex);
        Assert.Equal(-PageWidth * (to - 1), _plane.Transform.Position.X, 3);
        Assert.True(_pagers[to - 1].isCurrentPage);
    }

    [Fact]
    public void Focusing_a_page_draws_it_and_its_neighbours_only()
    {
        _plane.FocusToPageNumber(5, 0f, Ease.Linear);

        Assert.Equal([4, 5, 6], _pages.Where(p => p.isVisible).Select(p => p.pageNumber));
        Assert.Equal([5], _pagers.Where(p => p.isCurrentPage).Select(p => _pagers.IndexOf(p) + 1));
        Assert.True(_pagers[4].currentStateLayer!.ActiveSelf);
        Assert.False(_pagers[4].normalStateLayer!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_pager_button_jumps_to_its_page()
    {
        _pagers[6].OnTouchDown();
        Assert.Equal(6, _plane.currentPageIndex);
        _host.RunFor(1f);
        Assert.Equal(-PageWidth * 6, _plane.Transform.Position.X, 3);
    }

    [Fact]
    public void A_held_arrow_or_stick_moves_one_page()
    {
        // Key and stick pushed together count as one move, and holding them for 30 frames does not
        // repeat it.
        _host.Engine.Input.FeedKeyDown(KeyCode.RightArrow);
        _host.Engine.Input.FeedAxis("Horizontal", 1f);
        _host.Step(30);
        Assert.Equal(1, _plane.currentPageIndex);

        _host.Engine.Input.FeedKeyUp(KeyCode.RightArrow);
        _host.Engine.Input.FeedAxis("Horizontal", 0f);
        // The frame with the stick at rest lets the plane see the release. The next push then
        // counts as a new one.
        _host.Step();
        _host.Engine.Input.FeedAxis("Horizontal", 1f);
        _host.Step(30);
        Assert.Equal(2, _plane.currentPageIndex);
        Assert.Equal(-PageWidth * 2, _plane.Transform.Position.X, 3);
    }

    /// <summary>Counts the clicks it hears.</summary>
    private sealed class ClickCounter : IButtonHandler
    {
        public int clicks;

        public override void HandleButtonClick(GenericButton button) => clicks++;
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_of_the_strip_moves_the_strip_and_clicks_nothing()
    {
        var handler = new SceneObject("Screen").AddComponent<ClickCounter>();
        var button = new SceneObject("LevelButton");
        button.SetParent(_pages[0].SceneObject, worldPositionStays: false);
        button.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        var generic = button.AddComponent<GenericButton>();
        generic.mButtonHandler = handler;
        // Ties the button to the strip it lies on, so a drag begun on the button can move the
        // strip.
        generic.mContainerPlane = _plane;
        _host.Step();

        _host.Engine.Input.FeedMouseDown(0, new Vector2(600f, 500f));
        _host.Step();
        // Five moves of 50 pixels take the finger 2.5 units left, far enough to step to page 2.
        for (var x = 550f; x >= 350f; x -= 50f)
        {
            _host.Engine.Input.FeedMouseMove(new Vector2(x, 500f));
            _host.Step();
        }
        _host.Engine.Input.FeedMouseUp(0, new Vector2(350f, 500f));
        _host.RunFor(1f);

        Assert.Equal(1, _plane.currentPageIndex);
        Assert.Equal(-PageWidth, _plane.Transform.Position.X, 3);
        Assert.Equal(0, handler.clicks);
    }

    [Fact]
    public void A_finger_sliding_on_the_pager_strip_past_its_first_button_jumps_to_the_first_page_and_the_strip_grows_meanwhile()
    {
        var stripObject = new SceneObject("PagerStrip");
        stripObject.Transform.Position = new Vector3(0f, -4f, 0f);
        // The strip covers world x -5 to 5 at y -4, which is pixel row 100.
        stripObject.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var strip = stripObject.AddComponent<PagerButtonsContainer>();
        _plane.pagerButtonsContainer = strip;
        _plane.FocusToPageNumber(3, 0f, Ease.Linear);
        _host.Step();

        _host.Engine.Input.FeedMouseDown(0, new Vector2(600f, 100f));
        _host.Step();
        Assert.True(strip.isScrubbing);
        // While scrubbing, the collider is five times as wide and eight times as high, so a finger
        // straying off the strip still hits it.
        Assert.Equal(new Vector2(50f, 8f), strip.box2DCollider!.Size);
        // Pixel 50 is world x -5.5, left of the first pager at -4.5 and outside the strip's normal
        // width. The choice is held at the first page.
        _host.Engine.Input.FeedMouseMove(new Vector2(50f, 100f));
        _host.Step();
        Assert.Equal(0, _plane.currentPageIndex);

        _host.Engine.Input.FeedMouseUp(0, new Vector2(50f, 100f));
        _host.Step();
        Assert.False(strip.isScrubbing);
        Assert.Equal(new Vector2(10f, 1f), strip.box2DCollider.Size);
    }
}
