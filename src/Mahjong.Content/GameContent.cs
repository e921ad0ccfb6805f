using Mahjong.Content.Art;
using Mahjong.Content.Boards;
using Mahjong.Content.Templates;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content;

/// <summary>The game's content for an engine: the shipped boards and pictures, the tile template and sets, and the scenes.</summary>
public static class GameContent
{
    /// <summary>The first shipped set: the board scene's level table starts with it, so the first boards show it.</summary>
    public static TileSetInfo DefaultTileSet => TileSetCatalog.Sets[0];

    /// <summary>Registers boards, pictures, sorting layers, scenes and templates and creates the long-lived objects; returns the settings object, given its tiles.</summary>
    public static CurrentGameSettings Register(EngineRuntime engine, IBoardThumbnailSource? thumbnails = null)
    {
        // The first board follows the content: its code compiles on a worker meanwhile; on a second the title's
        // (the scene after the start's); on a third what is needed soonest runs first: the saved progress's reading
        // and writing and its dates (read from the frame after the first picture), the background bundle's reader (the
        // board opens the bundle on its first frame), then the sound slots of the scenes' component types.
        BoardWarmUp.Start(
            Scenes.TitleScene.WarmUp,
            () =>
            {
                SaveManager.WarmUp();
                LevelManager.WarmUpDates();
                BackgroundBundle.WarmUp();
                Audio.GameAudio.WarmUp();
            });
        var registry = ResourceRegistry.For(engine);
        BoardResources.Register(registry, thumbnails);
        BackgroundBundle.RegisterDecoder();
        InterfacePictures.Register(registry);
        ContentCatalog.Register(engine);
        Audio.GameAudio.Register(engine);
        using var scope = engine.MakeCurrent();
        var template = ContentCatalog.LoadTemplate(engine, TileTemplate2D.Name)!.GetComponent<TileController2D>()!;
        TileSetCatalog.DressOverlays(registry, template);
        TileSetCatalog.Register(registry, () => template);
        LongLivedObjects.Create(registry);
        Toast.ShowProgressToasts();
        NoInternetErrorCanvasController.ShowForConsentFormErrors();
        var settings = CurrentGameSettings.instance!;
        settings.tileControllerPrefab = template;
        return settings;
    }

    /// <summary>Hands the shipped board of a level to the settings, as a level button does; false when there is none.</summary>
    public static bool SelectLevel(CurrentGameSettings settings, int levelNumber)
    {
        var record = MahjongUtil.GetBoardDataForLevelIndex(levelNumber - 1, false);
        if (record is null)
        {
            return false;
        }
        LevelManager.levelNo = levelNumber;
        settings.SetBoardData(record);
        return true;
    }
}
