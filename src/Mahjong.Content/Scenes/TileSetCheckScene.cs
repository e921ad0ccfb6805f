using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The tile-set check screen: every face of the shown set on a grid of named face objects, the set's name and
/// place among the sets along the top with buttons to step through them, and a preview tile in the corner.
/// </summary>
public static class TileSetCheckScene
{
    public const string Name = SceneNames.TileSetCheck;

    private static readonly Vector2 Reference = new(1280f, 720f);
    private static readonly Color Backdrop = new(0.12f, 0.2f, 0.16f);
    private static readonly Color Ink = new(0.2f, 0.2f, 0.22f);
    private static readonly Vector2 FaceSize = new(72f, 93f);

    /// <summary>The preview camera's half height in world units, and the scale that makes a tile fit in its corner.</summary>
    private const float PreviewCameraSize = 40f;
    private const float PreviewScale = 0.28f;

    public static SceneDefinition Definition { get; } = new(
        Name,
        Build,
        [
            "ScreenController", "PreviewTileCamera", "PreviewTilePlaceholder", TestTileSetScreenController.TILE_CANVAS,
            "Canvas/SetNameText", "Canvas/TopBar/PreviousButton", "Canvas/TopBar/NextButton",
            "Canvas/TopBar/HomeButton", "Canvas/TopBar/LevelSelectButton",
        ]);

    public static void Build(Scene scene)
    {
        var registry = ResourceRegistry.For(EngineRuntime.Current);
        var screen = new TestTileSetScreenController
        {
            tileSpriteSets = [.. TileSetCatalog.Sets.Select(s => registry.Load<TileSpritesSet>(s.ResourceName)).OfType<TileSpritesSet>()],
        };
        var names = new TileNames { names = [.. TileSetCatalog.FaceNames] };
        var camera = new Camera { Orthographic = true, OrthographicSize = PreviewCameraSize, BackgroundColor = Backdrop };
        var setName = new Text { Value = "", FontSize = 26, Alignment = TextAnchor.MiddleCenter, Color = Color.White, RaycastTarget = false };
        var topBar = new RectPreset(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 64f));
        var title = new RectPreset(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(0f, 44f));
        // Under the title, as tall as its rows, so the bottom-right corner stays clear for the preview tile.
        var sheet = new RectPreset(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(-24f, 0f));

        Node[] roots =
        [
            new("PreviewTileCamera") { Position = new Vector3(0f, 0f, -100f), Components = { camera } },
            new("PreviewTilePlaceholder") { Scale = new Vector3(PreviewScale, PreviewScale, 1f) },
            new("TileNames") { Components = { names } },
            new("ScreenController") { Components = { screen } },
            Ui.Canvas("Canvas", Reference, 0,
                new Node("TopBar")
                {
                    Rect = topBar,
                    Children =
                    {
                        Ui.Button("PreviousButton", "<", Corner(0f, 12f, 64f), screen.PreviousTileSet),
                        Ui.Button("NextButton", ">", Corner(0f, 88f, 64f), screen.NextTileSet),
                        Ui.Button("LevelSelectButton", "Levels", Corner(1f, -164f, 140f), screen.OnLevelSelectButtonClicked),
                        Ui.Button("HomeButton", "Home", Corner(1f, -12f, 140f), screen.OnHomeButtonClicked),
                    },
                },
                new Node("SetNameText") { Rect = title, Components = { setName } },
                // The faces' pictures have no ground of their own: a light sheet shows dark ink and colours alike.
                new Node(TestTileSetScreenController.TILE_CANVAS)
                {
                    Rect = sheet,
                    Components =
                    {
                        new Image { Color = Ui.FrameColor },
                        new GridLayoutGroup
                        {
                            CellSize = FaceSize, Spacing = new Vector2(12f, 36f), Padding = new RectOffset(12f, 12f, 12f, 40f),
                            ChildAlignment = TextAnchor.UpperCenter,
                        },
                        new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
                    },
                    Children = [.. TileSetCatalog.FaceNames.Select(Face)],
                }),
        ];
        foreach (var root in roots)
        {
            root.Build();
        }
        screen.tileNames = names;
        screen.setNameTextField = setName;
        screen.previewTileCamera = camera;
        screen.previewTilePlaceholder = SceneObject.Find("PreviewTilePlaceholder");
    }

    /// <summary>A face object: the picture, and under it its index and name.</summary>
    private static Node Face(string faceName) => new(faceName)
    {
        Components = { new Image { Color = Color.White } },
        Children =
        {
            Ui.Text("Label", "", new RectPreset(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(12f, 32f)),
                12, TextAnchor.UpperCenter, Ink),
        },
    };

    /// <summary>A 48-high button along the top bar, anchored at its left (0) or right (1) end.</summary>
    private static RectPreset Corner(float side, float x, float width) =>
        new(new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(x, 0f), new Vector2(width, 48f));
}
