using Mahjong.Engine;
using Mahjong.Game.Board;

namespace Mahjong.Content.Scenes;

/// <summary>The board scene: cameras, the top bar, the loader, the tile container with its layers and the board screen.</summary>
public static class GameScene
{
    public const string Name = "GameScene";
    public const int LayerCount = 15;

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").Tag = "MainCamera";
        _ = new SceneObject("GUICamera");
        _ = new SceneObject("Bar");
        _ = new SceneObject("OptionsButton");
        _ = new SceneObject("LoaderMovieClip");
        var container = new SceneObject("TilesContainer");
        for (var i = 1; i <= LayerCount; i++)
        {
            new SceneObject("Layer" + i).SetParent(container, worldPositionStays: false);
        }
        var tileNames = new SceneObject("TileNames");
        tileNames.AddComponent<TileNames>().names = [.. TileSets.PlaceholderTileSet.FaceNames];
        new SceneObject("ScreenController").AddComponent<BoardScreenController>();
    }
}
