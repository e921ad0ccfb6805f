using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The board scene: the board camera and its tile container, the top bar, the options board, the end-of-board
/// dialog and the message dialogs, and the board screen that owns them.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";
    public const int LayerCount = 15;

    /// <summary>Half the height of the world the board camera shows; the fit's scale limits are set for it.</summary>
    public const float BoardCameraSize = 10f;

    /// <summary>The screen size the interface is drawn for; others scale it by the geometric mean of their two ratios.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public const float BarHeight = 96f;

    /// <summary>The level from which each of the four tile sets joins the boards' turn.</summary>
    private static readonly int[] TileSetStartingLevels = [1, 10, 30, 60];

    public static readonly Vector2 InterfaceOrigin = new(10000f, 0f);

    private static readonly Color BarColor = new(0.08f, 0.16f, 0.14f, 0.55f);

    public static SceneDefinition Definition { get; } = new(
        Name,
        Build,
        [
            Camera.MainCameraName, "GUICamera", "BackgroundPlane", "Interface/Bar/OptionsButton", "Interface/Bar/Timer/Text",
            "Interface/Bar/HintButton", "Interface/Bar/ShuffleButton", "Interface/Bar/RotateBoardButton", "Interface/Bar/ZoomInButton", "LoaderMovieClip",
            "TileNames", "ScreenController",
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
        // Kept for what draws in world space beside the board; the interface itself is a screen canvas.
        new("GUICamera")
        {
            Position = new Vector3(InterfaceOrigin.X, InterfaceOrigin.Y, -50f),
            Components = { new Camera { Orthographic = true, OrthographicSize = 5f, Depth = 1f, ClearFlags = CameraClearFlags.Depth } },
        },
        new("BackgroundPlane") { Position = new Vector3(0f, 0f, 100f), Components = { TileChoicePanels.Backdrop() } },
        new("LoaderMovieClip"),
        new("TilesContainer")
        {
            Components = { new PinchZoom() },
            Children = [.. Enumerable.Range(1, LayerCount).Select(i => new Node("Layer" + i))],
        },
        new("TileNames") { Components = { new TileNames { names = [.. TileSetCatalog.FaceNames] } } },
        Ui.Canvas("Interface", ReferenceResolution, 10,
            Bar(),
            OptionsBoard(),
            EndLevelDialog(),
            Message("ZoomPopupDialog", "Zoomed in", "Drag the board to look around.\nDouble-tap or press the minus button to zoom out.\n\nTap anywhere to close."),
            Message("MessagePopupDialog", "", ""),
            Message("ShufflingDialog", "Shuffling", "The tiles are being shuffled."),
            Message("WaitDialog", "Please wait", "")),
        new("ScreenController")
        {
            Components =
            {
                BoardMaterials.Dress(new BoardScreenController
                {
                    tileSpriteSetsStartingLevelNumber = [.. TileSetStartingLevels],
                    tileSpriteSetsNames3 = [.. Enumerable.Range(1, TileSetStartingLevels.Length)],
                }),
            },
        },
    ];

    // The top bar: options on the left, the timer in the middle, the board's tools on the right.
    private static Node Bar() => new("Bar")
    {
        Rect = RectPreset.Top(BarHeight),
        Components = { new Image { Color = BarColor }, new CanvasGroup(), new GameUI() },
        Children =
        {
            IconButton("OptionsButton", "icon_options", Left(0)),
            // Beside the options button, so that a narrow phone keeps the timer clear of the tools.
            new Node("Timer")
            {
                Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2((2f * Gap) + Icon, 0f), new Vector2(160f, BarHeight)),
                Children =
                {
                    Ui.Text("Text", "00:00", RectPreset.Stretch(), fontSize: 36, alignment: TextAnchor.MiddleLeft, color: Color.White),
                    Ui.Text("BestTimeText", "", RectPreset.Bottom(24f), fontSize: 16, alignment: TextAnchor.MiddleLeft, color: Color.White),
                },
            },
            IconButton("HintButton", "icon_hint", Right(3)),
            IconButton("ShuffleButton", "icon_shuffle", Right(2)),
            IconButton("RotateBoardButton", "icon_rotate", Right(1)),
            IconButton("ZoomInButton", "icon_zoom_in", Right(0)),
            // Found while active at the start; the board's first zoom-out hides it.
            IconButton("ZoomOutButton", "icon_zoom_out", Right(0)),
        },
    };

    private static Node OptionsBoard() => TileChoicePanels.Around(new OptionsBoardController(), (options, opening) => Dialog(
        "OptionsBoard", options, "Options", new Vector2(560f, 400f),
        [
            Ui.Text("LevelText", "", RectPreset.Top(40f), fontSize: 26),
            Ui.Text("Hint", "The timer waits while this board is open.", RectPreset.Stretch(), fontSize: 24),
            .. opening,
        ],
        WideButton("RestartButton", "Restart", -176f),
        WideButton("UndoLastMoveButton", "Undo", 0f),
        WideButton("CloseOptionsDialogButton", "Continue", 176f)));

    private static Node EndLevelDialog() => Dialog(
        "EndLevelDialog", new EndLevelDialogController(), "Well done!", new Vector2(560f, 400f),
        [Ui.Text(EndLevelDialogController.LevelTextName, "", RectPreset.Stretch(), fontSize: 30)],
        WideButton("NextBoardButton", "Next board", 0f));

    private static Node Message(string name, string title, string text) => Dialog(
        name, new MessageDialogController(), title, new Vector2(560f, 320f),
        [Ui.Text("Text", text, RectPreset.Stretch(), fontSize: 24)]);

    /// <summary>A dialog hidden at the start, its controller on its own object.</summary>
    private static Node Dialog(string name, Component controller, string title, Vector2 size, Node[] body, params Node[] buttons)
    {
        var dialog = Ui.DialogFrame(name, title, size, body, buttons);
        return new Node(name)
        {
            Rect = dialog.Rect,
            Active = false,
            Components = [.. dialog.Components, controller],
            Children = dialog.Children,
        };
    }

    private static Node IconButton(string name, string icon, RectPreset rect) => new(name)
    {
        Rect = rect,
        Components = { new Image { Sprite = Picture("button_round") }, new Button(), new BoardButton() },
        Children = { Ui.Image("Icon", RectPreset.Stretch(14f), Picture(icon)) },
    };

    private static Node WideButton(string name, string label, float x)
    {
        var button = Ui.Button(name, label, RectPreset.Centre(new Vector2(160f, 64f), new Vector2(x, 0f)));
        return new Node(name)
        {
            Rect = button.Rect,
            Components = [.. button.Components, new BoardButton()],
            Children = button.Children,
        };
    }

    private const float Icon = 76f;
    private const float Gap = 12f;

    private static RectPreset Left(int slot) =>
        new(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(Gap + (slot * (Icon + Gap)), 0f), new Vector2(Icon, Icon));

    private static RectPreset Right(int slot) =>
        new(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-Gap - (slot * (Icon + Gap)), 0f), new Vector2(Icon, Icon));

    private static Sprite? Picture(string name) => ResourceRegistry.For(EngineRuntime.Current).Load<Sprite>("UI/" + name);
}
