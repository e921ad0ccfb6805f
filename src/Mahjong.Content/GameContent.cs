using Mahjong.Content.Boards;
using Mahjong.Content.Scenes;
using Mahjong.Content.Templates;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Content;

/// <summary>The game's content for an engine: the shipped boards, the tile template and set, and the scenes.</summary>
public static class GameContent
{
    /// <summary>Registers boards and scenes and creates the long-lived settings object with its tiles.</summary>
    public static CurrentGameSettings Register(EngineRuntime engine, IBoardThumbnailSource? thumbnails = null)
    {
        BoardResources.Register(ResourceRegistry.For(engine), thumbnails);
        engine.Scenes.Catalog.Register(GameScene.Name, GameScene.Build);
        Audio.GameAudio.Register(engine);
        using var scope = engine.MakeCurrent();
        var template = TileTemplate2D.Create();
        var settings = new SceneObject("CurrentGameSettings").AddComponent<CurrentGameSettings>();
        settings.tileControllerPrefab = template;
        settings.tileSpritesSet = PlaceholderTileSet.AddTo(new SceneObject(PlaceholderTileSet.Name), template);
        settings.tileSpritesSet.SceneObject.KeepAcrossSceneLoads();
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
