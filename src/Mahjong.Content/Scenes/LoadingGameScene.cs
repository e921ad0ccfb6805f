using Mahjong.Engine;
using Mahjong.Game;
using Mahjong.Game.Screens.LoadingGame;

namespace Mahjong.Content.Scenes;

/// <summary>The board's hand-over scene: it always loads the board scene, its bar showing how far.</summary>
public static class LoadingGameScene
{
    public const string Name = SceneNames.LoadingGame;

    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    public static void Build(Scene scene)
    {
        var bar = LoadingLook.Bar();
        var screen = new LoadingGameScreenController { progressBar = bar };
        foreach (var root in LoadingLook.Roots(screen, bar))
        {
            root.Build();
        }
    }
}
