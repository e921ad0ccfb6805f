using Mahjong.Engine;
using Mahjong.Game.Screens;

namespace Mahjong.Content.Scenes;

/// <summary>The hand-over scene between two boards: it holds only the controller that loads the next scene.</summary>
public static class LoadingGameScene
{
    public const string Name = "LoadingGameScene";

    public static void Build(Scene scene)
    {
        new SceneObject("ScreenController").AddComponent<LoadingScreenController>().defaultSceneName = GameScene.Name;
    }
}
