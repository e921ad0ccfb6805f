using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Game.DebugTools;

namespace Mahjong.Content.Scenes;

/// <summary>The debug screen: its title and a button back to the title.</summary>
public static class DebugScene
{
    public const string Name = "DebugScene";

    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    public static void Build(Scene scene)
    {
        var screen = new DebugScreenController();
        Node[] roots =
        [
            new(Camera.MainCameraName) { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 0f, -500f), Components = { new Camera { Orthographic = true, BackgroundColor = new Color(0.12f, 0.14f, 0.18f) } } },
            new("ScreenController") { Components = { screen } },
            Ui.Canvas("Interface", GameScene.ReferenceResolution, 10,
                Ui.Text("TitleText", "Debug", RectPreset.Top(80f, margin: 40f), 40, color: Color.White),
                Ui.Button("BackButton", "Back", RectPreset.Centre(new Vector2(240f, 72f)), screen.OnBackButtonClicked, 28)),
        ];
        foreach (var root in roots)
        {
            root.Build();
        }
    }
}
