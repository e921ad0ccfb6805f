/*
 * Describes the screen as node trees and turns them into scene objects when the definition's Build
 * runs. Build first makes the controllers and the button and links them, then places those same
 * instances in the trees, and last builds the roots one after another. Words makes the world-space
 * texts, while Picture and Stretch scale a sprite to a wanted size. Sorting orders count up from
 * Order, which keeps the band under the button and its label.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Game;
using Mahjong.Game.Screens.Legacy;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The older game-won screen, drawn in the world for a camera 720 units high: a word of congratulation and,
/// on a bar along the bottom edge, the way back to the title.
/// </summary>
public static class WinGameScene
{
    public const string Name = SceneNames.WinGame;

    /// <summary>
    /// The band draws at 100, the button's face at 101, its pressed picture at 102 and its label at
    /// 103.
    /// </summary>
    private const int Order = 100;

    private static readonly Color Backdrop = new(0.1f, 0.22f, 0.18f);
    private static readonly Vector2 BarSize = new(2000f, 120f);
    /// <summary>
    /// Added to the band's height and, by half, to its downward shift, so the top edge stays put:
    /// 200 high and centred at -40, it spans 60 down to -140.
    /// </summary>
    private const float BandOverhang = 80f;

    /// <summary>
    /// Shared by the button's collider and both its pictures, so the pressable area matches what is
    /// drawn.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(220f, 72f);

    /// <summary>
    /// The paths repeat node names from Build; renaming or moving one of those nodes means changing
    /// it here too.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(
        Name, Build, ["ScreenController", "ScrollingPlaneBottomBar", "ScrollingPlaneBottomBar/BackButton"]);

    public static void Build(Scene scene)
    {
        // The screen is both a component in the tree and the button's handler, so one instance has
        // to serve both.
        var screen = new WinGameScreenController();
        var buttons = new ButtonController();
        var back = new RubberButton { mLabel = "Back", mButtonHandler = screen };
        screen.activeButton = back;
        screen.buttonController = buttons;

        Node[] roots =
        [
            new(Camera.MainCameraName)
            {
                Tag = Camera.MainCameraTag,
                Position = new Vector3(0f, 0f, -10f),
                Components = { new Camera { Orthographic = true, OrthographicSize = 360f, BackgroundColor = Backdrop } },
            },
            new("ScreenController") { Components = { screen, buttons } },
            Words("Heading", "Well played!", new Vector3(0f, 90f, 0f), 44, Color.White),
            Words("Message", "Every board is cleared.", new Vector3(0f, 10f, 0f), 24, new Color(0.85f, 0.92f, 0.88f)),
            new("ScrollingPlaneBottomBar")
            {
                Components = { new BoxCollider2D { Size = BarSize, Enabled = false } },
                Children =
                {
                    new Node("Band")
                    {
                        // Reaching past the bottom edge, so that the frame's lower border is out of sight.
                        Position = new Vector3(0f, -BandOverhang / 2f, 0f),
                        Components = { new SpriteRenderer { Sprite = DialogLook.Art("dialog_frame"), Color = new Color(0.06f, 0.14f, 0.11f), SortingOrder = Order } },
                        Scale = Stretch("dialog_frame", BarSize + new Vector2(0f, BandOverhang)),
                    },
                    new Node("BackButton")
                    {
                        Components = { new BoxCollider2D { Size = ButtonSize }, back },
                        Children =
                        {
                            Picture("Face", "button_wide", Order + 1),
                            Picture("DownState", "button_wide_pressed", Order + 2),
                            Words("Text", "Back", Vector3.Zero, 28, DialogLook.ButtonText, Order + 3),
                        },
                    },
                },
            },
        ];
        foreach (var root in roots)
        {
            root.Build();
        }
    }

    private static Vector3 Stretch(string picture, Vector2 size)
    {
        // A 110 by 36 picture stretched to 220 by 72 gets scale 2 by 2. When the art does not
        // load, the divisor is 1 and the scale is the size itself.
        var natural = DialogLook.Art(picture)?.Size ?? Vector2.One;
        return new Vector3(size.X / natural.X, size.Y / natural.Y, 1f);
    }

    private static Node Picture(string name, string picture, int order)
    {
        // Null when the art does not load; the frame colour then replaces white, which would leave
        // a picture's own colours as they are.
        var sprite = DialogLook.Art(picture);
        return new Node(name)
        {
            Scale = Stretch(picture, ButtonSize),
            Components = { new SpriteRenderer { Sprite = sprite, Color = sprite is null ? Ui.FrameColor : Color.White, SortingOrder = order } },
        };
    }

    private static Node Words(string name, string value, Vector3 at, int size, Color color, int order = Order + 1) => new(name)
    {
        Position = at,
        Components =
        {
            new TextMesh
            {
                Text = value, FontSize = size, CharacterSize = 10f, Anchor = TextAnchor.MiddleCenter,
                Alignment = TextMeshAlignment.Center, Color = color, SortingOrder = order,
            },
        },
    };
}
