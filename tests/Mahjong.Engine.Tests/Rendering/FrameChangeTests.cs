/*
 * Checks that the builder's HasChangesSinceLastBuild can be relied on to skip a build, and that
 * BuildReused gives the same content as Build. The tests share a small scene with a camera, a
 * sprite and a screen canvas. Settle brings it to rest after a build, so that what a test does
 * next is the sole reason for the flag to change. Whole frames are compared as JSON text, with
 * time and frame number blanked by the Json helper. The table Scene.Changes drives one test case
 * per entry.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.Tests.Space;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.Rendering;

// Not in parallel with other tests: the change count is one for the process.
[Collection(EngineSettingsCollection.Name)]
public sealed class FrameChangeTests : IDisposable
{
    private static readonly Engine.Sprite Square = Engine.Sprite.WholeTexture("square", "tex/square", 100, 100);
    private static readonly Engine.Sprite Other = Engine.Sprite.WholeTexture("other", "tex/other", 100, 100);
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public FrameChangeTests()
    {
        // The size is set before the scene exists and before any build, so it is part of the
        // settled state; the "screen size" change later replaces it with another.
        _host.Engine.Screen.SetSize(1000, 500);
        _scene = new Scene();
    }

    public void Dispose()
    {
        // The "sorting layers" change redefines static state, which would otherwise stay in force
        // for later tests.
        SortingLayer.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The theory data are just the names of the changes; the test looks the action up again by its
    /// name. An entry added to the dictionary becomes a test case without any further step.
    /// </summary>
    public static TheoryData<string> Changes => [.. Scene.Changes.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_anything_shown_marks_the_frame_changed(string change)
    {
        // The flag must be false before the change. If something else had already set it, the
        // check at the end would pass for a change the engine fails to notice.
        var builder = Settle();
        Assert.False(builder.HasChangesSinceLastBuild);

        Scene.Changes[change](_scene, _host.Engine);

        Assert.True(builder.HasChangesSinceLastBuild, change);
    }

    [Fact]
    public void Components_writing_the_same_values_every_frame_leave_the_frame_unchanged()
    {
        // Added before settling, so that the arrival of the component itself, which is a change,
        // is already covered by the build in Settle.
        _scene.Sprite.SceneObject.AddComponent<SameEveryFrame>();
        var builder = Settle();

        _host.Step(5);

        Assert.False(builder.HasChangesSinceLastBuild);
    }

    /// <summary>
    /// The text is first shown through either of its two setters, then written again through both,
    /// so both routes must recognise equal content whichever way it came in.
    /// </summary>
    [Theory]
    [InlineData("Level 1", false)]
    [InlineData("Level 1", true)]
    [InlineData("00:07", true)]
    public void Characters_equal_to_those_shown_leave_the_frame_unchanged(string shown, bool shownFromCharacters)
    {
        if (shownFromCharacters)
        {
            _scene.Text.SetValue(shown);
        }
        else
        {
            _scene.Text.Value = shown;
        }
        var builder = Settle();

        // A new array and a new string hold the same characters in other objects, so comparing
        // references would wrongly report a change here.
        _scene.Text.SetValue(shown.ToCharArray());
        _scene.Text.Value = new string(shown.AsSpan());

        Assert.False(builder.HasChangesSinceLastBuild);
        Assert.Equal(shown, _scene.Text.Value);
    }

    [Fact]
    public void A_frame_keeps_the_characters_it_was_built_with_when_the_text_is_written_over()
    {
        var builder = FrameBuilder.For(_host.Engine);
        // The order is the point of the test: a frame is built and kept, then the text is written
        // over, then a reused frame is built. If the kept frame shared the text's character
        // storage, it would now read 00:02.
        _scene.Text.SetValue("00:01");
        _host.Step();
        var kept = builder.Build(_host.Engine);
        Assert.Equal(["00:01"], _scene.Text.Lines);

        Span<char> clock = ['0', '0', ':', '0', '2'];
        _scene.Text.SetValue(clock);
        // Changes the caller's buffer after it was handed over. The text must have copied the
        // characters, or it would show 00:03.
        clock[4] = '3';
        _host.Step();
        var reused = builder.BuildReused(_host.Engine);

        Assert.Equal("00:01", Assert.Single(kept.Overlay.OfType<UiTextCommand>()).Text);
        Assert.Equal(["00:02"], Assert.Single(reused.Overlay.OfType<UiTextCommand>()).Lines);
        Assert.Equal("00:02", _scene.Text.Value);
        Assert.Equal(["00:02"], _scene.Text.Lines);
    }

    [Fact]
    public void A_frame_the_builder_calls_unchanged_is_the_frame_it_built_last()
    {
        // Tweens, a layout and a spinning sprite run for a while, then stop: each frame reported unchanged
        // must build exactly as the one before it.
        var builder = FrameBuilder.For(_host.Engine);
        // The move lasts 0.5 seconds and the fill 0.3, so the sixty steps contain both moving and
        // resting stretches.
        Tween.MoveX(_scene.Sprite.SceneObject, 3f, 0.5f);
        Tween.Value(_scene.Image.SceneObject, 0f, 1f, 0.3f).OnUpdate(v => _scene.Image.FillAmount = v);
        var last = Json(builder.Build(_host.Engine));
        var unchanged = 0;
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            // Has to be read before the build below, which becomes the new last build and so
            // resets what the flag refers to.
            var claimedUnchanged = !builder.HasChangesSinceLastBuild;
            var now = Json(builder.Build(_host.Engine));
            // The check goes one way. A frame reported as unchanged must match the one before; a
            // frame reported as changed may turn out equal, which costs a build but shows nothing
            // wrong.
            if (claimedUnchanged)
            {
                unchanged++;
                Assert.Equal(last, now);
            }
            last = now;
        }
        // Without the lower limit the test would also pass for a builder that reports a change at
        // every step and never gets to the comparison.
        Assert.InRange(unchanged, 20, 60);
    }

    [Fact]
    public void A_reused_frame_holds_what_a_frame_of_its_own_holds()
    {
        var builder = FrameBuilder.For(_host.Engine);
        var second = new SceneObject("Second").AddComponent(new SpriteRenderer { Sprite = Other, FlipX = true, MaskInteraction = SpriteMaskInteraction.VisibleInsideMask });
        var mask = new SceneObject("Mask").AddComponent(new SpriteMask { Sprite = Square });
        var third = new SceneObject("Third").AddComponent(new SpriteRenderer { Sprite = Square, SortingOrder = 2 });
        // The settings alternate in periods of 2 and 3, so six rounds meet every pairing of the
        // two. Third is hidden in rounds 0 and 3, the image in 1 and 4 and the mask in 4, which
        // changes the number and kind of commands from one round to the next.
        for (var i = 0; i < 6; i++)
        {
            // Commands come and go, so reused ones meet sources with other settings.
            second.MaskInteraction = i % 2 == 0 ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.None;
            third.SceneObject.SetActive(i % 3 != 0);
            mask.SceneObject.SetActive(i != 4);
            _scene.Image.SceneObject.SetActive(i % 3 != 1);
            _scene.Image.Type = i % 2 == 0 ? ImageType.Filled : ImageType.Simple;
            _scene.Image.FillAmount = 0.25f * i;
            _scene.Text.Value = i % 2 == 0 ? "Level 1" : "Two\nlines";
            _scene.Sprite.FlipY = i % 2 == 1;
            _host.Step();
            // Turned into text at once, so a later build cannot alter what is compared. Both
            // builds follow the same step and see the same state.
            var own = Json(builder.Build(_host.Engine));
            Assert.Equal(own, Json(builder.BuildReused(_host.Engine)));
        }
    }

    [Fact]
    public void Reused_frames_built_one_after_another_show_the_interface_as_it_is_now()
    {
        // Three texts in a row make sure that a reused command is filled again on later builds and
        // does not keep the text of an earlier one.
        var builder = FrameBuilder.For(_host.Engine);
        foreach (var text in new[] { "Level 1", "Level 2", "Level 3" })
        {
            _scene.Text.Value = text;
            _host.Step();
            var frame = builder.BuildReused(_host.Engine);
            Assert.Contains(frame.Overlay.OfType<UiTextCommand>(), c => c.Text == text);
        }
    }

    /// <summary>
    /// Three steps let the new scene settle, the build sets the point that changes are counted
    /// from, and one more step shows up anything that stepping alone would mark. Callers can expect
    /// the flag to be false on return.
    /// </summary>
    private FrameBuilder Settle()
    {
        var builder = FrameBuilder.For(_host.Engine);
        _host.Step(3);
        builder.Build(_host.Engine);
        _host.Step();
        return builder;
    }

    /// <summary>
    /// Clears Time and FrameNumber in the frame passed in, since they differ between steps even
    /// when the picture does not. IncludeFields is needed because the System.Numerics types keep
    /// their values in fields; without it, differences in position would not show in the text.
    /// </summary>
    private static string Json(Frame frame)
    {
        frame.Time = 0f;
        frame.FrameNumber = 0;
        return System.Text.Json.JsonSerializer.Serialize(frame, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
    }

    /// <summary>A camera, a sprite under a parent, a screen canvas with an image, a text and a group.</summary>
    private sealed class Scene
    {
        public Scene()
        {
            var cam = new SceneObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            Camera = cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
            Parent = new SceneObject("Parent");
            var tile = new SceneObject("Tile");
            // The sprite sits under a parent so that "scale the parent" and "reparent" can reach
            // it through the hierarchy.
            tile.SetParent(Parent, worldPositionStays: false);
            Sprite = tile.AddComponent(new SpriteRenderer { Sprite = Square });
            Material = new Material("Custom/SpriteHSV", "Shared");
            // The renderer uses this very instance. Reading Sprite.Material would replace it with
            // a copy, and the "shared material" change would then no longer touch anything the
            // sprite shows.
            Sprite.SharedMaterial = Material;
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Group = canvas.AddComponent<CanvasGroup>();
            var image = new SceneObject("Image");
            image.SetParent(canvas, false);
            Rect = image.AddComponent<RectTransform>();
            Image = image.AddComponent<Image>();
            Button = image.AddComponent<Button>();
            // Added to the canvas after the image, so moving the image to the last place in
            // "sibling order" really changes the order.
            var label = new SceneObject("Label");
            label.SetParent(canvas, false);
            label.AddComponent<RectTransform>();
            Text = label.AddComponent<Text>();
            Text.Value = "Level 1";
            Texture = new Texture("tex/square", 2, 2, new byte[16]);
        }

        /// <summary>
        /// Each action must set something other than what the constructor left, such as size 6
        /// against 5 or "Level 2" against "Level 1"; writing an equal value would not count as a
        /// change. The table is static, so the actions receive the scene and engine of the running
        /// test and hold neither.
        /// </summary>
        public static Dictionary<string, Action<Scene, EngineRuntime>> Changes { get; } = new()
        {
            ["move"] = (s, _) => s.Sprite.Transform.LocalPosition = new Vector3(1f, 0f, 0f),
            ["rotate"] = (s, _) => s.Sprite.Transform.Rotate(new Vector3(0f, 0f, 10f)),
            ["scale the parent"] = (s, _) => s.Parent.Transform.LocalScale = new Vector3(2f, 2f, 1f),
            ["reparent"] = (s, _) => s.Sprite.SceneObject.SetParent(null),
            ["hide"] = (s, _) => s.Sprite.SceneObject.SetActive(false),
            ["disable the renderer"] = (s, _) => s.Sprite.Enabled = false,
            ["another sprite"] = (s, _) => s.Sprite.Sprite = Other,
            ["tint"] = (s, _) => s.Sprite.Color = new Color(1f, 0f, 0f),
            ["order"] = (s, _) => s.Sprite.SortingOrder = 4,
            ["layer"] = (s, _) => s.Sprite.SortingLayerName = "Tiles",
            ["flip"] = (s, _) => s.Sprite.FlipX = true,
            ["shared material"] = (s, _) => s.Material.SetVector(MaterialLook.HsvAdjustProperty, new Vector4(0.1f, 0f, 0f, 0f)),
            ["object layer"] = (s, _) => s.Sprite.SceneObject.Layer = LayerMask.UI,
            ["camera size"] = (s, _) => s.Camera.OrthographicSize = 6f,
            ["camera background"] = (s, _) => s.Camera.BackgroundColor = new Color(0f, 0f, 0f),
            ["camera depth"] = (s, _) => s.Camera.Depth = 3f,
            ["button out of use"] = (s, _) => s.Button.Interactable = false,
            ["screen size"] = (_, e) => e.Screen.SetSize(800, 600),
            ["destroy"] = (s, _) => SceneObject.DestroyImmediate(s.Sprite.SceneObject),
            ["new sprite"] = (_, _) => new SceneObject("New").AddComponent(new SpriteRenderer { Sprite = Square }),
            ["text"] = (s, _) => s.Text.Value = "Level 2",
            ["text from characters"] = (s, _) => s.Text.SetValue("Level 2"),
            ["fill"] = (s, _) => s.Image.FillAmount = 0.5f,
            ["image colour"] = (s, _) => s.Image.Color = new Color(0f, 1f, 0f),
            ["group alpha"] = (s, _) => s.Group.Alpha = 0.5f,
            ["rect size"] = (s, _) => s.Rect.SizeDelta = new Vector2(10f, 10f),
            ["sibling order"] = (s, _) => s.Rect.Transform.SetAsLastSibling(),
            ["texture pixels"] = (s, _) => s.Texture.MarkChanged(),
            ["texture registered"] = (s, e) => ResourceRegistry.For(e).RegisterTexture(s.Texture),
            ["sorting layers"] = (_, _) => SortingLayer.Define("Background", "Default", "Tiles"),
        };

        public Camera Camera { get; }

        public SceneObject Parent { get; }

        public SpriteRenderer Sprite { get; }

        public Material Material { get; }

        public CanvasGroup Group { get; }

        public RectTransform Rect { get; }

        public Image Image { get; }

        public Text Text { get; }

        public Button Button { get; }

        public Texture Texture { get; }
    }

    /// <summary>
    /// Writes through the setters at every frame without altering a value, as game code often does.
    /// It needs a SpriteRenderer on the same object.
    /// </summary>
    private sealed class SameEveryFrame : Component
    {
        public override void OnEveryFrame()
        {
            Transform.LocalPosition = Transform.LocalPosition;
            // Equal to the present value just because the tile is never scaled in the test that
            // uses this.
            Transform.LocalScale = Vector3.One;
            var r = GetComponent<SpriteRenderer>()!;
            r.Color = r.Color;
            r.SortingOrder = r.SortingOrder;
            r.Sprite = r.Sprite;
        }
    }
}
