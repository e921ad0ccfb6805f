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
    private static readonly Vector2 BarSize = new(440f, 30f);
    private const float Gap = 40f;

    /// <summary>The bar's fill: a filled image, showing a tenth until its screen writes the first figure.</summary>
    public static Image Fill() => new() { Sprite = Art("button_wide"), Color = Art("button_wide") is null ? Ui.ButtonColor : Color.White, Type = ImageType.Filled, FillAmount = 0.1f, RaycastTarget = false };

    /// <summary>The scene's roots: its camera, the object "ScreenController" with the screen, and the interface around the fill.</summary>
    public static Node[] Roots(Component screen, Image fill) =>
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
                        Components = { new Image { Sprite = Art("button_wide_pressed"), Color = new Color(0.02f, 0.12f, 0.07f, 0.85f), RaycastTarget = false } },
                        Children = { new Node("Fill") { Rect = RectPreset.Stretch(3f), Components = { fill } } },
                    },
                },
            }),
    ];

    private static Sprite? Art(string name) => ResourceRegistry.For(EngineRuntime.Current).Load<Sprite>("UI/" + name);
}
