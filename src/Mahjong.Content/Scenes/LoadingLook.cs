using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The look the start-up and the hand-over scenes share: the game's picture on the maker-logo cover's green, and
/// under it a bar whose fill shows how far the scene has come.
/// </summary>
internal static class LoadingLook
{
    public static readonly Color Backdrop = new(0.09f, 0.35f, 0.22f);

    private static readonly Vector2 LogoSize = new(576f, 288f);
    private static readonly Vector2 BarSize = new(440f, 14f);

    // The gold of the game's name on its picture, on a shade of the backdrop.
    private static readonly Color FillColor = new(0.95f, 0.82f, 0.45f);
    private static readonly Color TrackColor = new(0.02f, 0.14f, 0.08f, 0.9f);
    private const float Gap = 40f;

    /// <summary>The bar: a slider that takes no presses, from 0 to 100, showing a tenth until its screen writes the first figure.</summary>
    public static Slider Bar() => new()
    {
        Interactable = false,
        MaxValue = 100f,
        Value = 10f,
        FillRect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0.1f, 1f), SizeDelta = Vector2.Zero },
    };

    /// <summary>The scene's roots: its camera, the object "ScreenController" with the screen, and the interface around the bar.</summary>
    public static Node[] Roots(Component screen, Slider bar) =>
    [
        new(Camera.MainCameraName)
        {
            Tag = Camera.MainCameraTag,
            Position = new Vector3(0f, 0f, -500f),
            Components = { new Camera { Orthographic = true, OrthographicSize = GameScene.BoardCameraSize, BackgroundColor = Backdrop } },
        },
        new("ScreenController") { Components = { screen } },
        Ui.Canvas("Interface", GameScene.ReferenceResolution, 10,
            new Node("Backdrop") { Rect = RectPreset.Stretch(), Components = { new Image { Color = Backdrop, RaycastTarget = false } } },
            new Node("Menu")
            {
                Rect = RectPreset.Centre(new Vector2(LogoSize.X, LogoSize.Y + Gap + BarSize.Y)),
                Children =
                {
                    new Node("Logo")
                    {
                        Rect = RectPreset.Top(LogoSize.Y),
                        Components = { new Image { Sprite = Art("logo_cover"), PreserveAspect = true, RaycastTarget = false } },
                    },
                    new Node("ProgressBar")
                    {
                        Rect = new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, BarSize),
                        Components = { new Image { Color = TrackColor, RaycastTarget = false }, bar },
                        Children =
                        {
                            new Node("FillArea")
                            {
                                Rect = RectPreset.Stretch(2f),
                                Children = { new Node("Fill") { Components = { bar.FillRect!, new Image { Color = FillColor, RaycastTarget = false } } } },
                            },
                        },
                    },
                },
            }),
    ];

    private static Sprite? Art(string name) => ResourceRegistry.For(EngineRuntime.Current).Load<Sprite>("UI/" + name);
}
