/*
 * Builds a small scene in code and offers it to two callers: a headless test, which registers
 * Build itself, and the screenshot command, which gets it through SetUpWithDemo. Build registers
 * the textures first, then makes the camera, the sprites, the button and the canvas, and attaches
 * the private components below. Those components start their work in OnFirstFrame. DemoDirector's
 * countdown ends in a broadcast that DemoCounter receives by method name, while DemoMotion and
 * DemoRing start tweens that loop for ever. DemoButton polls the keys each frame, takes touches
 * through OnTouchDown and sends both to Press.
 */
using System.Collections;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;

namespace Mahjong.App.Tests.Demo;

/// <summary>
/// A small scene that proves the engine's whole path on its own: lifecycle,
/// routines, delayed calls and messages, and on screen a few sprites, tweens, a text and a button that
/// reacts to clicks and to the Space and Return keys.
/// </summary>
internal static class DemoScene
{
    public const string Name = "DemoScene";
    public const string TileTexture = "demo/tile";
    public const string ButtonTexture = "demo/button";
    public const string DiscTexture = "demo/disc";

    /// <summary>The button's colour as drawn (its texture's pixels).</summary>
    public static readonly Color ButtonColor = Color.FromBytes(40, 110, 220);

    /// <summary>The program's scenes and this one, for the screenshot command's set-up.</summary>
    public static bool SetUpWithDemo(EngineRuntime engine, int level)
    {
        // The answer about the level comes from the program's own set-up and is passed on
        // unchanged; the demo is only added to the catalog.
        var hasLevel = Program.SetUpScenes(engine, level);
        engine.Scenes.Catalog.Register(Name, Build);
        return hasLevel;
    }

    /// <summary>Writes a picture of this scene with the screenshot command's own steps.</summary>
    public static int Screenshot(string path, string folder, int width, int height, int frames)
    {
        // Held open for the whole run and disposed once Run has given its exit code. Console
        // output goes to TextWriter.Null, so the log under the folder is what remains to read.
        using var logging = Program.OpenLog(Microsoft.Extensions.Logging.LogLevel.Information, TextWriter.Null, folder, ScreenshotCommand.LogFileName);
        return ScreenshotCommand.Run(new ScreenshotCommand.Options(Name, width, height, frames, path), TextWriter.Null, logging, SetUpWithDemo);
    }

    public static void Build(Scene scene)
    {
        // The textures go to the registry of whichever engine is current, so an engine must be
        // current before Build is called.
        var engine = EngineRuntime.Current;
        var resources = ResourceRegistry.For(engine);
        // Pixels are made by the factory given here. The sizes must agree with those passed to
        // Sprite.WholeTexture further down: 80 by 100, 160 by 60 and 64 by 64.
        resources.RegisterTexture(TileTexture, () => MakeTile(80, 100));
        resources.RegisterTexture(ButtonTexture, () => Solid(ButtonTexture, 160, 60, ButtonColor));
        resources.RegisterTexture(DiscTexture, () => Disc(DiscTexture, 64));

        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f, BackgroundColor = new Color(0.07f, 0.3f, 0.2f) });

        var root = new SceneObject("Demo");
        root.AddComponent<DemoDirector>();
        var counter = new SceneObject("Counter");
        counter.SetParent(root);
        counter.AddComponent<DemoCounter>();

        var tile = Sprite.WholeTexture("tile", TileTexture, 80, 100);
        // Centred on x = 0 and 1.6 apart: -3.2, -1.6, 0, 1.6 and 3.2. The sorting order rises with
        // the index, so the order among the tiles is fixed.
        for (var i = 0; i < 5; i++)
        {
            var t = new SceneObject("Tile" + i);
            t.SetParent(root);
            t.Transform.Position = new Vector3((i - 2) * 1.6f, 1.2f, 0f);
            t.AddComponent(new SpriteRenderer { Sprite = tile, SortingOrder = i });
        }
        var spinner = new SceneObject("Spinner");
        spinner.SetParent(root);
        spinner.Transform.Position = new Vector3(-3.2f, -1.4f, 0f);
        spinner.AddComponent(new SpriteRenderer { Sprite = tile, Color = new Color(1f, 0.85f, 0.6f) });
        spinner.AddComponent<DemoMotion>();

        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0f, 3.6f, 0f);
        title.AddComponent(new TextMesh { Text = "Mahjong", FontSize = 48, CharacterSize = 0.1f, Anchor = TextAnchor.MiddleCenter, Alignment = TextMeshAlignment.Center });

        var button = new SceneObject("PlayButton");
        button.Transform.Position = new Vector3(2.4f, -1.6f, 0f);
        button.AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("button", ButtonTexture, 160, 60), SortingOrder = 10 });
        // A hundredth of the button texture's 160 by 60 pixels; change the two together.
        button.AddComponent(new BoxCollider2D { Size = new Vector2(1.6f, 0.6f) });
        // DemoButton finds this child by the name "Label", so renaming it here alone would leave
        // the button without its text.
        var label = new SceneObject("Label");
        // The label keeps its local position under the button instead of its place in the world,
        // so it sits on the button although it was made at the origin.
        label.SetParent(button, worldPositionStays: false);
        label.AddComponent(new TextMesh { Text = "Press", FontSize = 32, CharacterSize = 0.1f, Anchor = TextAnchor.MiddleCenter, Alignment = TextMeshAlignment.Center, SortingOrder = 11 });
        button.AddComponent<DemoButton>();

        // The interface layer: a canvas over the cameras with a filling ring and a line of text.
        var canvas = new SceneObject("DemoCanvas");
        canvas.AddComponent<Canvas>();
        var ring = new SceneObject("Ring");
        ring.SetParent(canvas, worldPositionStays: false);
        // Both anchors and the pivot are the canvas's upper left corner, so the ring is a 72 by 72
        // square whose own corner lies 24 to the right of it and 24 below.
        var ringRect = ring.AddComponent<RectTransform>();
        (ringRect.AnchorMin, ringRect.AnchorMax, ringRect.Pivot) = (new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        (ringRect.AnchoredPosition, ringRect.SizeDelta) = (new Vector2(24f, -24f), new Vector2(72f, 72f));
        ring.AddComponent(new Image
        {
            Sprite = Sprite.WholeTexture("disc", DiscTexture, 64, 64),
            Type = ImageType.Filled,
            FillMethod = FillMethod.Radial360,
            FillOrigin = 2,
            Color = new Color(1f, 0.8f, 0.2f),
        });
        // DemoRing looks for the Image on its own object, so the two belong together.
        ring.AddComponent<DemoRing>();
        var hint = new SceneObject("Hint");
        hint.SetParent(canvas, worldPositionStays: false);
        // The anchors span the bottom edge, so the width is the canvas's plus SizeDelta.X: on a
        // canvas 640 wide it is 640 - 48 = 592, which leaves 24 on either side. The height is a
        // plain 40, starting 24 above the edge.
        var hintRect = hint.AddComponent<RectTransform>();
        (hintRect.AnchorMin, hintRect.AnchorMax, hintRect.Pivot) = (new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        (hintRect.AnchoredPosition, hintRect.SizeDelta) = (new Vector2(0f, 24f), new Vector2(-48f, 40f));
        hint.AddComponent(new Text { Value = "Click the button, or press Space or Return", FontSize = 24, Alignment = TextAnchor.MiddleCenter, Color = new Color(0.9f, 0.95f, 0.9f) });
    }

    /// <summary>
    /// White throughout, with the shape held in the alpha alone, so the Image's colour decides what
    /// is seen.
    /// </summary>
    private static Texture Disc(string id, int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, hence the half. Alpha is r - d held to 0..1,
                // which gives a rim about one pixel soft. For size 64 and pixel (32, 0), d is
                // about 31.504, so alpha is 0.496 * 255, cut to 126.
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                var i = ((y * size) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (255, 255, 255, (byte)(Math.Clamp(r - d, 0f, 1f) * 255f));
            }
        }
        return new Texture(id, size, size, rgba);
    }

    private static Texture MakeTile(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Pixels to the nearest border, 0 on the border itself: 0 to 3 is the brown rim, 4
                // to 7 the lighter band, 8 and up the face.
                var edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                var (r, g, b) = edge < 4 ? (150, 120, 80) : edge < 8 ? (235, 225, 200) : (250, 245, 230);
                // For 80 by 100 the red mark covers x 27 to 53 and y 29 to 71, well inside the
                // face. The edge test matters only for smaller sizes, where it keeps the mark off
                // the rim.
                if (edge >= 8 && Math.Abs(x - (width / 2)) < 14 && Math.Abs(y - (height / 2)) < 22)
                {
                    (r, g, b) = (200, 40, 40);
                }
                var i = ((y * width) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }
        return new Texture(TileTexture, width, height, rgba);
    }

    /// <summary>
    /// The colour's own alpha is not used: the result is opaque throughout.
    /// </summary>
    private static Texture Solid(string id, int width, int height, Color color)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (Byte(color.R), Byte(color.G), Byte(color.B), 255);
        }
        return new Texture(id, width, height, rgba);
    }

    /// <summary>
    /// Rounds, so a channel made from 40 / 255 comes back as 40 even if the product falls a little
    /// short. The clamp keeps values outside 0..1 from wrapping in the cast.
    /// </summary>
    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);

    private sealed class DemoDirector : Component
    {
        public override void OnFirstFrame()
        {
            Log.Info($"DemoDirector::OnFirstFrame scene {SceneManager.ActiveSceneName}");
            // The method is found by its name, so SayHello has no direct caller; nameof keeps the
            // two in step when it is renamed.
            Invoke(nameof(SayHello), 0.5f);
            StartRoutine(CountDown());
        }

        private void SayHello() => Log.Info($"DemoDirector::SayHello at {Time.GameTime:0.00}s");

        /// <summary>
        /// Logs 3, 2 and 1 with a wait of 0.25 s after each, so the broadcast goes out after about
        /// 0.75 s.
        /// </summary>
        private IEnumerator CountDown()
        {
            for (var i = 3; i > 0; i--)
            {
                Log.Info($"DemoDirector::CountDown {i}");
                yield return new WaitForSeconds(0.25f);
            }
            // The text must match the name of DemoCounter's handler, and the frame count is that
            // handler's int argument. The compiler does not check either.
            Engine!.BroadcastToAll("OnDemoFinished", Time.FrameCount);
        }
    }

    private sealed class DemoCounter : Component
    {
        private int _frames;

        public override void OnEveryFrame() => _frames++;

        /// <summary>
        /// Reached only through DemoDirector's broadcast; its log line is what the headless test
        /// looks for.
        /// </summary>
        private void OnDemoFinished(int frame) => Log.Info($"DemoCounter::OnDemoFinished after {_frames} frames (frame {frame})");
    }

    /// <summary>Spins, slides back and forth and breathes in colour: tweens that never end.</summary>
    private sealed class DemoMotion : Component
    {
        public override void OnFirstFrame()
        {
            // A whole turn ends where it began, and the linear ease keeps the speed constant, so
            // the join between loops does not show.
            Tween.RotateBy(SceneObject, new Vector3(0f, 0f, -360f), 4f).SetEase(Ease.Linear).SetLoops(-1);
            // Slides from the starting x of -3.2 to -0.8 in 2 s and then back.
            Tween.MoveX(SceneObject, -0.8f, 2f).SetEase(Ease.EaseInOutSine).SetLoops(-1, LoopType.PingPong);
            Tween.ColorTo(GetComponent<SpriteRenderer>()!, new Color(0.6f, 0.85f, 1f), 1.5f).SetLoops(-1, LoopType.PingPong);
        }
    }

    /// <summary>Fills and empties the ring, over and over.</summary>
    private sealed class DemoRing : Component
    {
        public override void OnFirstFrame()
        {
            var image = GetComponent<Image>()!;
            // The image is looked up once and captured by the callback. The fill runs 0 to 1 in 2
            // s and back in 2 s, so a full cycle takes 4 s.
            Tween.Value(SceneObject, 0f, 1f, 2f).OnUpdate(v => image.FillAmount = v).SetEase(Ease.EaseInOutSine).SetLoops(-1, LoopType.PingPong);
        }
    }

    /// <summary>The button: a click on it, or Space or Return, counts a press and punches its scale.</summary>
    internal sealed class DemoButton : Component
    {
        private TextMesh? _label;

        public int Presses { get; private set; }

        /// <summary>
        /// If there is no such child the field stays null, and Press then counts without writing a
        /// text.
        /// </summary>
        public override void OnFirstFrame() => _label = SceneObject.FindChild("Label")?.GetComponent<TextMesh>();

        public override void OnEveryFrame()
        {
            var input = Engine!.Input;
            // Joined in one condition, so two of these keys going down in the same frame count as
            // one press.
            if (input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
            {
                Press("key");
            }
        }

        public override void OnTouchDown() => Press("click");

        private void Press(string how)
        {
            Presses++;
            Log.Info($"DemoButton::Press {how} {Presses}");
            if (_label is not null)
            {
                _label.Text = $"Pressed {Presses}";
            }
            // A press may come while the last punch is still running. Starting again from scale
            // one keeps a half-finished punch from becoming the new resting size.
            Transform.LocalScale = Vector3.One;
            Tween.PunchScale(SceneObject, new Vector3(0.2f, 0.2f, 0f), 0.3f);
        }
    }
}
