using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Board;

namespace Mahjong.Content.Scenes;

/// <summary>The board scene: cameras, the top bar, the loader, the tile container with its layers and the board screen.</summary>
public static class GameScene
{
    public const string Name = "GameScene";
    public const int LayerCount = 15;

    /// <summary>Half the height of the world the board camera shows.</summary>
    public const float BoardCameraSize = 300f;

    public static readonly Vector2 InterfaceOrigin = new(10000f, 0f);

    public static void Build(Scene scene)
    {
        if (!SortingLayer.Names.Contains(TileController2D.SORTING_LAYER))
        {
            SortingLayer.Define([.. SortingLayer.Names, TileController2D.SORTING_LAYER]);
        }
        var main = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0f, 0f, -500f);
        var camera = main.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = BoardCameraSize;
        // The interface lies far to the side of the board, where the board camera never looks.
        var gui = new SceneObject("GUICamera");
        gui.Transform.Position = new Vector3(InterfaceOrigin.X, InterfaceOrigin.Y, -50f);
        var guiCamera = gui.AddComponent<Camera>();
        guiCamera.Orthographic = true;
        guiCamera.OrthographicSize = 5f;
        guiCamera.Depth = 1f;
        guiCamera.ClearFlags = CameraClearFlags.Depth;
        // The top bar along the upper edge of the interface camera; presses on it never reach the tiles.
        var bar = new SceneObject("Bar");
        bar.Transform.Position = new Vector3(InterfaceOrigin.X, InterfaceOrigin.Y + 4.6f, 0f);
        bar.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.8f, 1f);
        var options = new SceneObject("OptionsButton");
        options.SetParent(bar, worldPositionStays: false);
        options.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 1f);
        _ = new SceneObject("LoaderMovieClip");
        var container = new SceneObject("TilesContainer");
        for (var i = 1; i <= LayerCount; i++)
        {
            new SceneObject("Layer" + i).SetParent(container, worldPositionStays: false);
        }
        var tileNames = new SceneObject("TileNames");
        tileNames.AddComponent<TileNames>().names = [.. TileSets.TileSetCatalog.FaceNames];
        new SceneObject("ScreenController").AddComponent<BoardScreenController>();
    }
}
