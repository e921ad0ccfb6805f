using Mahjong.Engine;
using Mahjong.Game;
using Mahjong.Game.Screens.First;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The scene every run starts in: it holds the objects that live across scenes (those not alive yet are made from
/// their table) and the start-up screen, which loads saved progress and awaits the consent choice behind its bar.
/// </summary>
public static class FirstScene
{
    public const string Name = SceneNames.First;

    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController", "Interface/Menu/ProgressBar/FillArea/Fill"]);

    public static void Build(Scene scene)
    {
        LongLivedObjects.Create(ResourceRegistry.For(EngineRuntime.Current));
        var bar = LoadingLook.Bar();
        var screen = new FirstScreenController { progressBar = bar };
        foreach (var root in LoadingLook.Roots(screen, bar))
        {
            root.Build();
        }
    }
}
