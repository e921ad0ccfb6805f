using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>The hand-over scene between two boards: it holds only the controller that loads the next scene.</summary>
public static class LoadingGameScene
{
    public const string Name = "LoadingGameScene";

    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    public static void Build(Scene scene) =>
        new Node("ScreenController") { Components = { new LoadingScreenController { defaultSceneName = GameScene.Name } } }.Build();
}
