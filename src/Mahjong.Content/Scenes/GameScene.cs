using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.TileSets;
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

    public static SceneDefinition Definition { get; } = new(
        Name,
        Build,
        [
            Camera.MainCameraName, "GUICamera", "Bar/OptionsButton", "LoaderMovieClip", "TileNames", "ScreenController",
            .. Enumerable.Range(1, LayerCount).Select(i => "TilesContainer/Layer" + i),
        ]);

    public static void Build(Scene scene)
    {
        foreach (var root in Roots())
        {
            root.Build();
        }
    }

    private static Node[] Roots() =>
    [
        new(Camera.MainCameraName)
        {
            Tag = Camera.MainCameraTag,
            Position = new Vector3(0f, 0f, -500f),
            Components = { new Camera { Orthographic = true, OrthographicSize = BoardCameraSize } },
        },
        // The interface lies far to the side of the board, where the board camera never looks.
        new("GUICamera")
        {
            Position = new Vector3(InterfaceOrigin.X, InterfaceOrigin.Y, -50f),
            Components = { new Camera { Orthographic = true, OrthographicSize = 5f, Depth = 1f, ClearFlags = CameraClearFlags.Depth } },
        },
        // The top bar along the upper edge of the interface camera; presses on it never reach the tiles.
        new("Bar")
        {
            Position = new Vector3(InterfaceOrigin.X, InterfaceOrigin.Y + 4.6f, 0f),
            Components = { new BoxCollider { Size = new Vector3(20f, 0.8f, 1f) } },
            Children = { new Node("OptionsButton") { Components = { new BoxCollider { Size = new Vector3(0.8f, 0.8f, 1f) } } } },
        },
        new("LoaderMovieClip"),
        new("TilesContainer") { Children = [.. Enumerable.Range(1, LayerCount).Select(i => new Node("Layer" + i))] },
        new("TileNames") { Components = { new TileNames { names = [.. TileSetCatalog.FaceNames] } } },
        new("ScreenController") { Components = { BoardMaterials.Dress(new BoardScreenController { tileSpriteSetsNames3 = [1, 2, 3, 4], tileSpriteSetsStartingLevelNumber = [1, 10, 30, 60] }) } },
    ];
}
