/*
 * Tests the components that adapt a scene to the screen: the aspect ratio switcher, the camera
 * fit, the panel and width fits and the side bars. Each test creates its own host, sets a screen
 * size, builds camera and objects, and steps the host so that the components do their first fit.
 * Later size changes are followed by more steps, because components react to them frame by frame.
 * Expected sizes follow from the orthographic camera, which shows twice its size in height, and
 * that times the aspect ratio in width.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public class ScreenFittingTests
{
    /// <summary>Counts the fitting messages it hears.</summary>
    private sealed class ResizeListener : Component
    {
        public int switcherEvents;
        public int cameraEvents;
        public SceneObject? lastSender;

        /// <summary>
        /// Reached by name through the broadcast, as is the camera method below, so both names must
        /// match the messages sent.
        /// </summary>
        public void OnCustomAspectRatioSwitcherResizeEvent(SceneObject sender)
        {
            switcherEvents++;
            lastSender = sender;
        }

        public void OnFitCameraToTargetResizeEvent() => cameraEvents++;
    }

    private static Camera MainCamera(float orthographicSize = 5f)
    {
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = orthographicSize;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    /// <summary>
    /// The class follows width / height: 1024 / 768 = 1.33 is Wide, 660 / 1000 = 0.66 still
    /// Squareish, 1080 / 1920 = 0.56 Tall and 300 / 1000 = 0.3 VeryTall. Only Squareish expects
    /// 1.0, the value set in the test.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, "VeryVeryWide", 0.8f)]
    [InlineData(1024, 768, "Wide", 0.8f)]
    [InlineData(1500, 1000, "Wide", 0.8f)]
    [InlineData(1000, 1000, "Squareish", 1.0f)]
    [InlineData(768, 1024, "Squareish", 1.0f)]
    [InlineData(660, 1000, "Squareish", 1.0f)]
    [InlineData(1080, 1920, "Tall", 0.8f)]
    [InlineData(1080, 2340, "Tall", 0.8f)]
    [InlineData(300, 1000, "VeryTall", 0.8f)]
    [InlineData(100, 1000, "VeryVeryTall", 0.8f)]
    public void The_aspect_ratio_picks_the_class_and_its_match(int width, int height, string mode, float match)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(width, height);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        // Neither of the expected matches, so the switcher has to write the value itself.
        scaler.MatchWidthOrHeight = 0.3f;
        var switcher = canvas.SceneObject.AddComponent<CustomAspectRatioSwitcher>();
        switcher.squareishScaling = 1.0f;

        host.Step();

        Assert.Equal(mode, switcher.currentScalingMode);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_size_change_recalculates_and_broadcasts_on_five_frames_and_the_camera_fit_once()
    {
        using var host = new HeadlessHost();
        MainCamera();
        var listener = new SceneObject("Listener").AddComponent<ResizeListener>();
        var switcherObject = new SceneObject("UICanvas");
        switcherObject.AddComponent<Canvas>();
        switcherObject.AddComponent<CanvasScaler>();
        switcherObject.AddComponent<CustomAspectRatioSwitcher>();
        var fit = new SceneObject("CameraFit").AddComponent<FitCameraToTarget>();
        fit.shouldSendMessages = true;

        // Start-up counts as a size change: the switcher broadcasts on five of these ten frames
        // and the camera fit on one.
        host.Step(10);
        Assert.Equal((5, 1), (listener.switcherEvents, listener.cameraEvents));
        Assert.Same(switcherObject, listener.lastSender);

        host.Engine.Screen.SetSize(720, 1280);
        // After four frames the switcher has added four and the camera none; the next six bring
        // just the fifth and the single camera message. The camera fit therefore reports late and
        // once.
        host.Step(4);
        Assert.Equal((9, 1), (listener.switcherEvents, listener.cameraEvents));
        host.Step(6);
        Assert.Equal((10, 2), (listener.switcherEvents, listener.cameraEvents));
    }

    [Fact]
    public void A_switcher_without_a_canvas_says_so()
    {
        using var host = new HeadlessHost();
        new SceneObject("Loose").AddComponent<CustomAspectRatioSwitcher>();
        // The step has to run inside this scope, which expects the error while the component has
        // its first frame.
        using (host.ExpectError("cannot find a Canvas"))
        {
            host.Step();
        }
    }

    [Fact]
    public void An_orthographic_camera_grows_in_tenths_until_the_target_and_its_margins_fit()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(1000, 1000);
        var camera = MainCamera(orthographicSize: 5f);
        // Right test point at x = 5.1: viewport 1.01 with a half width of 5.
        var target = new SceneObject("Bounds");
        // The test point lies a full collider width from the centre, not half of one: 2.55 + 2.55
        // = 5.1.
        target.Transform.Position = new Vector3(2.55f, 0f, 0f);
        target.AddComponent<BoxCollider>().Size = new Vector3(2.55f, 1f, 1f);
        var fit = new SceneObject("CameraFit").AddComponent<FitCameraToTarget>();
        fit.targetCamera = camera;
        fit.targetBounds = target;

        host.Step();

        // One step of a tenth is enough: with a half width of 5.1 the point lands on the viewport
        // edge at 1.
        Assert.Equal(5.1f, camera.OrthographicSize, 3);
        var right = camera.WorldToViewportPoint(new Vector3(5.1f, 0f, 0f)).X;
        Assert.True(right <= 1f, $"right test point at {right}");
        Assert.Equal(5f, fit.originalCameraOrthographicSize);

        // At size 5 the half width is now 6, so the point is at 0.5 + 5.1 / 12 = 0.925 and fits.
        // The fit must start again from the original size, or the camera would stay at 5.1.
        host.Engine.Screen.SetSize(1200, 1000);
        host.Step(5);
        Assert.Equal(5f, camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_panel_shrinks_in_thousandths_until_it_fits_inside_both_sides()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(1000, 600);
        MainCamera(orthographicSize: 3f);
        var panel = new SceneObject("Panel");
        // The view is 6 units high and 10 wide, so height is the limit for this square panel: 6 /
        // 8 = 0.75. Shrinking in small steps ends just below that, which is why the range excludes
        // 0.75 itself.
        panel.AddComponent<BoxCollider2D>().Size = new Vector2(8f, 8f);
        var fit = panel.AddComponent<FitToScreen>();

        host.Step();

        var s = panel.Transform.LocalScale.X;
        Assert.InRange(s, 0.7485f, 0.74999f);
        Assert.Equal(new Vector3(s, s, 1f), panel.Transform.LocalScale);
        Assert.Equal(600f, fit.lastScreenHeight);
    }

    [Fact]
    public void A_panel_without_a_collider_gets_the_largest_scale()
    {
        using var host = new HeadlessHost();
        MainCamera();
        var fit = new SceneObject("Bare").AddComponent<FitToScreen>();
        // Differs from 1, so that an untouched panel would fail the check.
        fit.maxScaling = 1.5f;
        host.Step();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), fit.Transform.LocalScale);
    }

    [Fact]
    public void A_width_fit_follows_the_width_and_ignores_a_height_change_alone()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(1000, 1000);
        MainCamera(orthographicSize: 5f);
        var panel = new SceneObject("Page");
        // 20 units have to fit into a view 10 wide, which takes a scale of just under 0.5.
        panel.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
        panel.AddComponent<FitWidthToScreen>();

        host.Step();
        var fitted = panel.Transform.LocalScale.X;
        Assert.InRange(fitted * 20f, 9.98f, 10f);

        // Put back to 1 by hand, so that a new fit would show. Halving the height widens the view
        // to 20 units, yet the unchanged pixel width must not trigger one.
        panel.Transform.LocalScale = Vector3.One;
        host.Engine.Screen.SetSize(1000, 500);
        host.Step();
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        // Now the width changes as well: the view is 10 * 800 / 500 = 16 units wide, so the scale
        // ends just under 0.8.
        host.Engine.Screen.SetSize(800, 500);
        host.Step();
        Assert.InRange(panel.Transform.LocalScale.X * 20f, 15.98f, 16f);
    }

    /// <summary>
    /// Against the content ratio of 0.6 set below, 1080 / 1920 = 0.5625 is narrower and needs no
    /// bars, while 1536 / 2048 = 0.75 is wider and gets them.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1536, 2048, true)]
    public void Side_bars_show_exactly_from_the_content_aspect_ratio_on(int width, int height, bool shown)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(width, height);
        MainCamera();
        var root = new SceneObject("PillarBox");
        var fitter = new SceneObject("Content");
        fitter.SetParent(root);
        fitter.AddComponent<AspectRatioFitter>().AspectRatio = 0.6f;
        var bars = new SceneObject("Bars");
        // Starts as the opposite of what is expected, so the component has to switch the bars in
        // both rows.
        bars.SetActive(!shown);
        var pillar = root.AddComponent<PillarBox>();
        pillar.panel = bars;

        host.Step();

        Assert.Equal(shown, bars.ActiveSelf);
    }
}
