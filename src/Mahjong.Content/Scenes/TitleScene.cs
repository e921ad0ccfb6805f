using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Screens.Title;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The title screen: the player's chosen background behind the game's title picture, and under it the play
/// button, which names the board it starts.
/// </summary>
public static class TitleScene
{
    public const string Name = BoardScreenController.TitleSceneName;

    private static readonly Vector2 LogoSize = new(576f, 288f);
    private static readonly Vector2 PlaySize = new(320f, 104f);

    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    public static void Build(Scene scene)
    {
        var camera = new Camera { Orthographic = true, OrthographicSize = GameScene.BoardCameraSize };
        var backdrop = TileChoicePanels.Backdrop();
        backdrop.targetCamera = camera;
        var play = new Button();
        var boardText = new Text { Value = "", FontSize = 20, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
        var screen = new TitleScreenController { playButton = play, boardText = boardText };
        play.OnClick.AddListener(screen.OnPlayButtonClicked);

        Node[] roots =
        [
            new(Camera.MainCameraName) { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 0f, -500f), Components = { camera } },
            new("BackgroundPlane") { Position = new Vector3(0f, 0f, 100f), Components = { backdrop } },
            new("ScreenController") { Components = { screen } },
            Ui.Canvas("Interface", GameScene.ReferenceResolution, 10,
                // The picture and the button as one group at the screen's centre, the picture a little above it.
                new Node("Menu")
                {
                    Rect = RectPreset.Centre(new Vector2(LogoSize.X, LogoSize.Y + 32f + PlaySize.Y)),
                    Children =
                    {
                        new Node("Logo")
                        {
                            Rect = RectPreset.Top(LogoSize.Y),
                            Components = { new Image { Sprite = Picture("logo_cover"), PreserveAspect = true, RaycastTarget = false } },
                        },
                        PlayButton(play, boardText),
                    },
                }),
        ];
        foreach (var root in roots)
        {
            root.Build();
        }
    }

    // "Play" in large letters and, under it, the board it starts.
    private static Node PlayButton(Button play, Text boardText) => new("PlayButton")
    {
        Rect = new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, PlaySize),
        Components = { new Image { Sprite = Picture("button_wide"), Color = Picture("button_wide") is null ? Ui.ButtonColor : Color.White }, play },
        Children =
        {
            new Node("Label")
            {
                Rect = new RectPreset(new Vector2(0f, 0.38f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
                Components = { new Text { Value = "Play", FontSize = 40, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
            },
            new Node("BoardText")
            {
                Rect = new RectPreset(new Vector2(0f, 0.12f), new Vector2(1f, 0.42f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
                Components = { boardText },
            },
        },
    };

    private static Sprite? Picture(string name) => ResourceRegistry.For(EngineRuntime.Current).Load<Sprite>("UI/" + name);
}
