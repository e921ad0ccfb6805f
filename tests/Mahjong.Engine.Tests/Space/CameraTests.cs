/*
 * Tests the camera's conversions between world, screen and viewport, its picking rays, and how the
 * main camera is chosen. The constructor fixes the screen at 1000 by 500, an aspect of 2, and the
 * expected pixel values rest on that. Screen points have their origin at the bottom left with y
 * upwards, and their z holds the distance in front of the camera. MakeCamera places a camera with
 * a half height of 5 or a field of view of 60 degrees, which a test may then change. The last test
 * covers rays against planes.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Space;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CameraTests() => _host.Engine.Screen.SetSize(1000, 500);

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(string name, bool orthographic, Vector3 position, Vector3 euler = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent(new Camera { Orthographic = orthographic, OrthographicSize = 5f, FieldOfView = 60f });
    }

    /// <summary>
    /// Each row gives the projection (true for orthographic), the position and the Euler angles.
    /// The turned cameras catch mistakes that cancel out when the view is aligned with the axes.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> RoundTrips => new()
    {
        { true, new Vector3(0f, 0f, -10f), Vector3.Zero },
        { true, new Vector3(3f, -2f, -10f), new Vector3(0f, 0f, 30f) },
        { false, new Vector3(0f, 0f, -10f), Vector3.Zero },
        { false, new Vector3(1f, 2f, -20f), new Vector3(10f, 20f, 0f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_and_world_points_round_trip(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera("Main Camera", orthographic, position, euler);
        // The points lie in front of each camera at different depths. The way back works because
        // the screen point keeps its depth in z; x and y alone would describe a whole line.
        foreach (var world in new[] { new Vector3(0f, 0f, 0f), new Vector3(2.5f, -1.5f, 3f), new Vector3(-4f, 3f, -2f) })
        {
            var screen = camera.WorldToScreenPoint(world);
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
            var viewport = camera.WorldToViewportPoint(world);
            Assert.True(Vector3.Distance(camera.ViewportToWorldPoint(viewport), world) < 1e-3f);
        }
    }

    [Fact]
    public void An_orthographic_camera_maps_its_half_height_to_the_screen_edges()
    {
        var camera = MakeCamera("Main Camera", orthographic: true, new Vector3(0f, 0f, -10f));
        Assert.Equal(2f, camera.Aspect);
        // Half height 5 and aspect 2 give a half width of 10, so one unit is 50 pixels. The origin
        // lands mid-screen, and (10, 5) on the top right corner at (1000, 500).
        Assert.Equal(new Vector3(500f, 250f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(new Vector3(1000f, 500f, 10f), camera.WorldToScreenPoint(new Vector3(10f, 5f, 0f)));
        var bottomLeft = camera.ScreenToWorldPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(new Vector3(-10f, -5f, 0f), bottomLeft);
        Assert.Equal(new Vector3(0.5f, 1f, 10f), camera.WorldToViewportPoint(new Vector3(0f, 5f, 0f)));
    }

    [Fact]
    public void A_perspective_camera_widens_with_distance()
    {
        var camera = MakeCamera("Main Camera", orthographic: false, new Vector3(0f, 0f, -10f));
        // Replaces the 60 degrees from MakeCamera to get a tangent of 1.
        camera.FieldOfView = 90f;
        // At 10 units in front the half height is 10 (tan 45° = 1), twice as far it is 20.
        Assert.Equal(500f, camera.WorldToScreenPoint(new Vector3(0f, 10f, 0f)).Y, 2);
        Assert.Equal(500f, camera.WorldToScreenPoint(new Vector3(0f, 20f, 10f)).Y, 2);
        var edge = camera.ScreenToWorldPoint(new Vector3(1000f, 250f, 10f));
        // The right edge at distance 10 is the half height of 10 times the aspect of 2.
        Assert.Equal(20f, edge.X, 3);
    }

    [Fact]
    public void Screen_rays_start_on_the_near_plane_and_pass_through_the_point()
    {
        var ortho = MakeCamera("Ortho", orthographic: true, new Vector3(0f, 0f, -10f));
        var ray = ortho.ScreenPointToRay(new Vector2(1000f, 500f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // Orthographic rays run parallel, so the origin moves with the pixel: x and y are those of
        // the corner, and z is the near plane's distance in front of the camera.
        Assert.Equal(new Vector3(10f, 5f, -10f + ortho.NearClipPlane), ray.Origin);

        var persp = MakeCamera("Persp", orthographic: false, new Vector3(0f, 0f, -10f));
        var target = new Vector3(3f, -2f, 5f);
        var screen = persp.WorldToScreenPoint(target);
        var r = persp.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the target onto the ray to find the nearest point on it, which works because
        // the direction has length 1. If the ray passes through the target, that point and the
        // target coincide.
        var along = Vector3.Dot(target - r.Origin, r.Direction);
        Assert.True(Vector3.Distance(r.GetPoint(along), target) < 1e-3f);
    }

    [Fact]
    public void Pixel_rect_and_aspect_follow_the_viewport_rect_and_the_screen()
    {
        var camera = MakeCamera("Side", orthographic: true, Vector3.Zero);
        // The rect is in fractions of the screen: the right half of 1000 by 500 is 500 by 500, so
        // the aspect is 1. Widening the screen to 2000 makes it 1000 by 500, and the aspect
        // becomes 2 without touching the camera.
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(500f, 0f, 500f, 500f), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect);
        _host.Engine.Screen.SetSize(2000, 500);
        Assert.Equal(2f, camera.Aspect);
        Assert.Equal(1000, camera.PixelHeight * 2);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_one_named_main_camera()
    {
        Assert.Null(Camera.Main);
        var named = MakeCamera("Main Camera", true, Vector3.Zero);
        var other = MakeCamera("GUICamera", true, Vector3.Zero);
        Assert.Same(named, Camera.Main);
        // The tag outranks the name. Once the tagged camera is disabled the named one serves
        // again, and with that one's object inactive there is none, so callers must handle a null
        // Main.
        other.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.Main);
        Assert.Same(other, Camera.FindByName("GUICamera"));

        other.Enabled = false;
        Assert.Same(named, Camera.Main);
        named.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_list_in_depth_order_then_creation_order()
    {
        var front = MakeCamera("Front", true, Vector3.Zero);
        front.Depth = 5f;
        var back = MakeCamera("Back", true, Vector3.Zero);
        back.Depth = -1f;
        var alsoFront = MakeCamera("AlsoFront", true, Vector3.Zero);
        alsoFront.Depth = 5f;
        // Lower depth comes first. Front and AlsoFront tie at 5, so the one created earlier stays
        // ahead.
        Assert.Equal(["Back", "Front", "AlsoFront"], Camera.AllCameras.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_ray_meets_a_plane_in_front_and_misses_one_behind_or_parallel()
    {
        // The plane z = 5 faces +Z, so the origin lies behind it at a signed distance of -5. A ray
        // along +Z still hits it after 5 units, which shows that the side it comes from does not
        // matter.
        var plane = PlaneMath.Through(Vector3.UnitZ, new Vector3(0f, 0f, 5f));
        Assert.True(plane.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var d));
        Assert.Equal(5f, d, 4);
        Assert.False(plane.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
        Assert.False(plane.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
        Assert.Equal(-5f, plane.GetDistanceToPoint(Vector3.Zero), 4);
    }
}
