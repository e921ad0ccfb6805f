using Mahjong.Content.Scenes;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content;

/// <summary>A scene of the content, and the paths of the objects the game's code looks up in it by name.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, IReadOnlyList<string> LookedUp);

/// <summary>A template of the content (a dialog, a toast, a widget, a tile), and the paths the game's code looks up under its root.</summary>
public sealed record TemplateDefinition(string Name, Func<SceneObject> Create, IReadOnlyList<string> LookedUp);

/// <summary>Everything the content registers with an engine: sorting layers, scenes and templates by name.</summary>
public static class ContentCatalog
{
    /// <summary>The resource folder templates are registered under: a template loads as "Templates/" + its name.</summary>
    public const string TemplateFolder = "Templates";

    /// <summary>The sorting layers in drawing order.</summary>
    public static IReadOnlyList<string> SortingLayers { get; } = [SortingLayer.DefaultName, TileController2D.SORTING_LAYER, BurstParticleScript.SORTING_LAYER];

    public static IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        AchievementsScene.Definition, FirstScene.Definition, GameScene.Definition, LoadingGameScene.Definition, LevelSelectScene.Definition, LoadingScene.Definition, TileSetCheckScene.Definition, TitleScene.Definition,
        BackupScene.Definition,
        DebugScene.Definition,
        WinGameScene.Definition,
    ];

    public static IReadOnlyList<TemplateDefinition> Templates { get; } =
    [
        TileTemplate2D.Definition,
        ToastPopupTemplate.Definition,
        TextDialogTemplate.Definition,
        SettingStoreUpdateDialogTemplate.Definition,
        LogoSplashScreenTemplate.Definition,
        InterstitialWaitCanvasTemplate.Definition,
        GDPRDialogTemplate.Definition,
        HelpDialogTemplate.Definition,
        MessageDialogTemplate.Definition,
        BackupPromptDialogTemplate.Definition,
        ErrorPopupDialogTemplate.Definition,
        NoInternetErrorCanvasTemplate.Definition,
        CMPDebugPanelTemplate.Definition,
        SupportPanelTemplate.Definition,
        Tutorial.TutorialTemplate.Definition,
    ];

    public static string TemplatePath(string name) => TemplateFolder + "/" + name;

    /// <summary>Defines the sorting layers, and registers the scenes in the engine's catalog and the templates in its resources.</summary>
    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SortingLayer.Define([.. SortingLayers]);
        foreach (var scene in Scenes)
        {
            engine.Scenes.Catalog.Register(scene.Name, scene.Build);
        }
        var resources = ResourceRegistry.For(engine);
        foreach (var template in Templates)
        {
            resources.Register(TemplatePath(template.Name), template.Create);
        }
        // The board loads its tutorial by this name.
        resources.Register(Tutorial.TutorialTemplate.Name, () => LoadTemplate(engine, Tutorial.TutorialTemplate.Name)!);
    }

    /// <summary>The content's template of that name, built on its first load; none when there is no such template.</summary>
    public static SceneObject? LoadTemplate(EngineRuntime engine, string name) =>
        ResourceRegistry.For(engine).Load<SceneObject>(TemplatePath(name));
}
