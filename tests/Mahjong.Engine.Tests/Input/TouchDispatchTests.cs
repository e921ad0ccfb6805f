/*
 * Checks which scene object receives touch callbacks when a finger or the mouse acts on colliders,
 * alone or with interface panels over them. The constructor builds an orthographic camera and two
 * box targets, A and B, whose callbacks all write to one journal, so a test can compare the order
 * of calls across objects. Tests feed input in screen pixels, step the host and compare the
 * journal. Panels keep a separate list of presses, which shows whether the interface, the world or
 * both took a press.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.Input;

public sealed class TouchDispatchTests : IDisposable
{
    // Screen 1000 x 500 over world x -10..10, y -5..5: 50 pixels a unit, world (0, 0) at pixel (500, 250).
    private static readonly Vector2 OverA = new(300f, 250f);
    /// <summary>
    /// Pixel 700 is world x (700 - 500) / 50 = 4, the centre of B. OverNothing is at world y 4,
    /// while the colliders reach only y 1.
    /// </summary>
    private static readonly Vector2 OverB = new(700f, 250f);
    private static readonly Vector2 OverNothing = new(500f, 450f);

    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// The screen size and camera fix the pixel positions above, so changing either moves the
    /// targets out from under them. One frame has run before a test feeds anything.
    /// </summary>
    public TouchDispatchTests()
    {
        _host.Engine.Screen.SetSize(1000, 500);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
        Target("A", new Vector3(-4f, 0f, 0f));
        Target("B", new Vector3(4f, 0f, 0f));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private InputState In => _host.Engine.Input;

    /// <summary>
    /// Adds a collider two units wide and high, which covers 100 by 100 pixels: A spans pixels 250
    /// to 350 across and 200 to 300 up. The 2D variant takes the same area.
    /// </summary>
    private SceneObject Target(string name, Vector3 position, int layer = 0, bool twoD = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        if (twoD)
        {
            obj.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 2f) });
        }
        else
        {
            obj.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 1f) });
        }
        obj.AddComponent(new TouchLog { Journal = _journal });
        return obj;
    }

    [Fact]
    public void A_press_on_one_collider_released_over_another_goes_up_on_the_first()
    {
        In.FeedTouchDown(0, OverA);
        _host.Step();
        // Pixel 310 is still inside A, so this frame gives a drag and no exit.
        In.FeedTouchMove(0, OverA + new Vector2(10f, 0f));
        _host.Step();
        In.FeedTouchMove(0, OverB);
        _host.Step();
        In.FeedTouchUp(0, OverB);
        _host.Step();
        // The pressed collider keeps the drag and the release even with the finger over B, while
        // enter and exit follow the finger. The lift ends the hover too, hence the closing B.Exit.
        Assert.Equal(
            ["A.Down", "A.Enter", "A.Drag", "A.Drag", "A.Exit", "B.Enter", "A.Up", "B.Exit"],
            _journal);
        Assert.Null(TouchDispatcher.For(_host.Engine).PressedCollider);
    }

    [Fact]
    public void A_mouse_hovers_without_a_press_and_drags_while_held()
    {
        In.FeedMouseMove(OverB);
        _host.Step();
        In.FeedMouseDown(0, OverB);
        // The first frame gives the press and the second the drag, though the mouse has not moved:
        // holding is enough.
        _host.Step(2);
        In.FeedMouseUp(0, OverNothing);
        _host.Step();
        Assert.Equal(["B.Enter", "B.Down", "B.Drag", "B.Up", "B.Exit"], _journal);
    }

    [Fact]
    public void A_tap_fed_entirely_between_two_frames_still_presses_and_releases()
    {
        In.FeedTouchDown(3, OverA);
        In.FeedTouchUp(3, OverA);
        _host.Step();
        Assert.Equal(["A.Down", "A.Enter"], _journal);
        _host.Step();
        Assert.Equal(["A.Down", "A.Enter", "A.Up", "A.Exit"], _journal);
    }

    [Fact]
    public void A_press_that_starts_on_nothing_releases_nothing()
    {
        In.FeedMouseDown(0, OverNothing);
        _host.Step();
        // The button is held while the mouse arrives over A. Hover still follows it, but without a
        // pressed collider there is neither a drag nor a release.
        In.FeedMouseMove(OverA);
        _host.Step();
        In.FeedMouseUp(0, OverA);
        _host.Step();
        Assert.Equal(["A.Enter"], _journal);
    }

    [Fact]
    public void The_highest_camera_that_sees_a_collider_wins_and_culled_layers_are_not_picked()
    {
        var ui = new SceneObject("GUICamera");
        ui.Transform.Position = new Vector3(0f, 0f, -10f);
        ui.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f, Depth = 10f, CullingMask = 1 << LayerMask.UI });
        Target("Button", new Vector3(-4f, 0f, 5f), layer: LayerMask.UI, twoD: true);
        // Nearer to the camera than B, so only its layer can keep it from being picked.
        var hidden = Target("Thumb", new Vector3(4f, 0f, -2f), layer: LayerMask.Thumb);
        Camera.Main!.CullingMask = ~(1 << LayerMask.Thumb) & ~(1 << LayerMask.UI);
        _host.Step();

        // The button lies behind A for the main camera, but the interface camera draws on top and sees it.
        Assert.Equal("Button", TouchDispatcher.Pick(OverA)!.SceneObject.Name);
        Assert.Equal("B", TouchDispatcher.Pick(OverB)!.SceneObject.Name);
        // On layer 0 the same object is picked at once, without a step, which shows that the mask
        // alone had excluded it.
        hidden.Layer = 0;
        Assert.Equal("Thumb", TouchDispatcher.Pick(OverB)!.SceneObject.Name);
    }

    [Fact]
    public void A_pressed_object_destroyed_during_the_press_gets_nothing_more()
    {
        In.FeedTouchDown(0, OverA);
        _host.Step();
        // A is gone before the finger lifts, so neither the release nor the exit is delivered.
        SceneObject.Destroy(SceneObject.Find("A"));
        _host.Step();
        In.FeedTouchUp(0, OverA);
        _host.Step();
        Assert.Equal(["A.Down", "A.Enter"], _journal);
    }

    /// <summary>
    /// The ways a panel can lie under the pointer: none at all, a raycast target on a screen
    /// canvas, an image that is no target, a canvas group that lets rays through, and a target on a
    /// canvas in world space. Only Blocks keeps the world from being touched.
    /// </summary>
    public enum Panel
    {
        None,
        Blocks,
        NotATarget,
        GroupPasses,
        OnWorldCanvas,
    }

    /// <summary>
    /// The first flag puts the pointer over A or over empty space, and the second says whether A
    /// must hear of the press. Move, press and release take a frame each, so A logs an enter, a
    /// down and an up, with no held frame between for a drag and no exit, as the mouse stays.
    /// </summary>
    [Theory]
    [InlineData(Panel.None, true, true)]
    [InlineData(Panel.None, false, false)]
    [InlineData(Panel.Blocks, true, false)]
    [InlineData(Panel.Blocks, false, false)]
    [InlineData(Panel.NotATarget, true, true)]
    [InlineData(Panel.GroupPasses, true, true)]
    [InlineData(Panel.GroupPasses, false, false)]
    [InlineData(Panel.OnWorldCanvas, true, true)]
    public void A_press_on_an_interface_panel_that_takes_presses_stays_on_it_and_never_reaches_the_world(Panel panel, bool colliderUnder, bool colliderTouched)
    {
        var at = colliderUnder ? OverA : OverNothing;
        var presses = new List<string>();
        if (panel != Panel.None)
        {
            AddPanel(panel, at, presses);
        }
        _host.Step();

        var blocks = panel == Panel.Blocks;
        // A world canvas does not count as interface here, even though its panel takes the press.
        Assert.Equal(blocks, UiInputSystem.For(_host.Engine).IsPointerOverInterface(at));
        In.FeedMouseMove(at);
        _host.Step();
        In.FeedMouseDown(0, at);
        _host.Step();
        In.FeedMouseUp(0, at);
        _host.Step();
        Assert.Equal(colliderTouched ? ["A.Enter", "A.Down", "A.Up"] : [], _journal);
        // A world canvas's element still takes its own press, beside the world's.
        Assert.Equal(blocks || panel == Panel.OnWorldCanvas ? ["Panel.Down"] : [], presses);
    }

    [Fact]
    public void A_panel_shown_under_a_resting_pointer_takes_its_presses_and_the_collider_beneath_is_left_only_when_the_pointer_leaves()
    {
        In.FeedMouseMove(OverA);
        _host.Step();
        // The panel appears over a collider that is already hovered. That alone sends no exit, and
        // the press and release that follow do not reach A.
        AddPanel(Panel.Blocks, OverA, []);
        _host.Step();
        In.FeedMouseDown(0, OverA);
        _host.Step();
        In.FeedMouseUp(0, OverA);
        _host.Step();
        Assert.Equal(["A.Enter"], _journal);
        // This point is outside both the panel and A, so the pending exit arrives now.
        In.FeedMouseMove(OverNothing);
        _host.Step();
        Assert.Equal(["A.Enter", "A.Exit"], _journal);
    }

    [Fact]
    public void A_click_that_closes_its_panel_within_one_frame_is_still_the_interfaces_for_the_rest_of_that_frame()
    {
        var panel = AddPanel(Panel.Blocks, OverA, []);
        panel.AddComponent<CloseOnClick>();
        var asked = new SceneObject("asker").AddComponent<PressAsker>();
        _host.Step();
        // Press and release in one place share a frame, so the click hides the panel in the very
        // frame of the press. The asker must still hear that the press was on the interface, and A
        // must hear nothing.
        In.FeedMouseDown(0, OverA);
        In.FeedMouseUp(0, OverA);
        _host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal([true], asked.Answers);
        Assert.Empty(_journal);
        // With the panel inactive, the same point now reaches A. Down comes before Enter because A
        // was not hovered until this press.
        In.FeedMouseDown(0, OverA);
        _host.Step();
        Assert.Equal([true, false], asked.Answers);
        Assert.Equal(["A.Down", "A.Enter"], _journal);
    }

    private sealed class CloseOnClick : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => SceneObject.SetActive(false);
    }

    /// <summary>Asks, as game code casting its own rays would, whether each press lands on the interface.</summary>
    private sealed class PressAsker : Component
    {
        public List<bool> Answers = [];

        public override void OnEveryFrame()
        {
            // Asking only in the frame of a press leaves one answer per press in the list. The
            // full name is needed because plain Input would resolve to this test namespace.
            if (Mahjong.Engine.Input.GetMouseButtonDown(0))
            {
                Answers.Add(UiInput.IsPointerOverInterface(Mahjong.Engine.Input.MousePosition));
            }
        }
    }

    /// <summary>A 100-pixel panel at a screen point: on a screen canvas (its group as asked) or on a world canvas in front of the colliders.</summary>
    private static SceneObject AddPanel(Panel panel, Vector2 at, List<string> presses)
    {
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var rect = new SceneObject("Panel");
        rect.SetParent(canvasObject, worldPositionStays: false);
        var rt = rect.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100f, 100f);
        if (panel == Panel.OnWorldCanvas)
        {
            // Canvas units are world units here: 50 pixels a unit, 2 units in front of the colliders.
            canvas.RenderMode = RenderMode.WorldSpace;
            // Turns the pixel back into a world position: x = 300 gives (300 - 500) / 50 = -4,
            // above A. The scale of 0.02 then makes the 100-unit panel 2 world units wide, the
            // same 100 pixels as on a screen canvas.
            canvasObject.Transform.Position = new Vector3((at.X - 500f) / 50f, (at.Y - 250f) / 50f, -2f);
            canvasObject.Transform.LocalScale = new Vector3(0.02f, 0.02f, 1f);
        }
        else
        {
            // The offset is taken from the screen centre, so OverA becomes (-200, 0).
            rt.AnchoredPosition = at - new Vector2(500f, 250f);
        }
        rect.AddComponent(new Image { RaycastTarget = panel != Panel.NotATarget });
        if (panel == Panel.GroupPasses)
        {
            canvasObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        }
        rect.AddComponent(new PressLog { Journal = presses });
        return rect;
    }

    /// <summary>
    /// Writes to the list its creator hands over, so a test can read the panel's presses apart from
    /// the colliders' journal.
    /// </summary>
    private sealed class PressLog : Component, IPointerDownHandler
    {
        public List<string> Journal = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add(Name + ".Down");
    }

    private sealed class TouchLog : Component
    {
        /// <summary>
        /// Target replaces this list with the shared journal; with lists of their own, the order of
        /// calls between two objects would be lost.
        /// </summary>
        public List<string> Journal = [];

        public override void OnTouchDown() => Journal.Add(Name + ".Down");

        public override void OnTouchDrag() => Journal.Add(Name + ".Drag");

        public override void OnTouchUp() => Journal.Add(Name + ".Up");

        public override void OnTouchEnter() => Journal.Add(Name + ".Enter");

        public override void OnTouchExit() => Journal.Add(Name + ".Exit");
    }
}
