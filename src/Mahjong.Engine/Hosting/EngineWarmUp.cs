using System.Numerics;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Hosting;

/// <summary>
/// Reads a picture and builds a small scene of the engine's own parts (a camera, sprites, one with a material, a
/// canvas with text, pictures and a button, particles, a collider, a copy) in an engine of its own and runs it for a
/// few frames with their frame builds, so that the code every first scene runs is compiled and its types are loaded
/// before a game's first scene needs them. Meant for a worker thread: nothing outside the engine it makes is
/// touched, and its errors stay in it.
/// </summary>
public static class EngineWarmUp
{
    private const string SceneName = "EngineWarmUp";

    // One white pixel, half transparent: the picture reader builds its tables on first use, which would
    // otherwise fall on the frame that loads the first scene with pictures.
    private static readonly byte[] OnePixelPicture =
    [
        137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0, 31, 21, 196, 137, 0, 0, 0, 13,
        73, 68, 65, 84, 120, 156, 99, 248, 255, 255, 127, 3, 0, 9, 124, 3, 126, 78, 187, 27, 93, 0, 0, 0, 0, 73, 69, 78, 68, 174, 66, 96, 130,
    ];

    /// <summary>Runs the warm-up; returns the errors its engine logged (none, unless the engine changed under it).</summary>
    public static int Run()
    {
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1 }) { FailOnErrors = false };
        host.Engine.Screen.SetSize(1280, 720);
        host.Scenes.Register(SceneName, Build);
        host.LoadScene(SceneName);
        var frames = FrameBuilder.For(host.Engine);
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            frames.BuildReused(host.Engine);
        }
        host.Engine.Scenes.LoadScene(SceneName);
        host.Step();
        frames.BuildReused(host.Engine);
        return host.Log.Errors.Count();
    }

    private static void Build(Scene _)
    {
        ReadPicture();
        var root = new SceneObject("WarmUp");
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });

        var sprite = Sprite.WholeTexture("warm", "warm/texture", 8, 8);
        var tile = new SceneObject("Tile");
        tile.Transform.SetParent(root.Transform);
        tile.AddComponent(new SpriteRenderer { Sprite = sprite });
        tile.AddComponent<BoxCollider2D>();
        var face = new SceneObject("Face");
        face.Transform.SetParent(tile.Transform);
        // A material of its own, as a game's dressed renderers have: its property tables are compiled at run time.
        face.AddComponent(new SpriteRenderer { Sprite = sprite, Color = new Color(1f, 1f, 1f, 0.5f), SharedMaterial = new Material(Shader.SpritesDefault, "WarmUp") });
        var copy = SceneObject.Instantiate(tile, root);
        copy.Transform.Position = new Vector3(1f, 0f, 0f);

        var particles = new SceneObject("Particles");
        particles.Transform.SetParent(root.Transform);
        particles.AddComponent<ParticleSystem>();

        var canvas = Ui("Canvas", root);
        canvas.AddComponent(new Canvas { RenderMode = RenderMode.ScreenSpaceOverlay });
        canvas.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1280f, 720f) });
        canvas.AddComponent<CanvasGroup>();
        var panel = Ui("Panel", canvas);
        panel.AddComponent(new Image { Sprite = sprite });
        var text = Ui("Text", panel);
        text.AddComponent(new Text { Value = "Warm 00:00", FontSize = 24, Alignment = TextAnchor.MiddleCenter });
        var button = Ui("Button", panel);
        button.AddComponent(new Image { Sprite = sprite });
        button.AddComponent<Button>();
    }

    private static void ReadPicture() => _ = PictureDecoder.Open("warm/picture", OnePixelPicture).Pixels;

    private static SceneObject Ui(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 80f);
        return obj;
    }
}
