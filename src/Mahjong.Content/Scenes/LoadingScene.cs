using Mahjong.Engine;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>The hand-over scene most scene changes go through: it loads the scene its caller named, its bar showing how far.</summary>
public static class LoadingScene
{
    public const string Name = LoadingScreenController.SceneName;

    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    public static void Build(Scene scene)
    {
        var bar = LoadingLook.Bar();
        var screen = new LoadingScreenController { progressBar = bar };
        foreach (var root in LoadingLook.Roots(screen, bar))
        {
            root.Build();
        }
    }
}
