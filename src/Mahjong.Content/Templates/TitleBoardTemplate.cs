/*
 * Builds the title screen's board as a node tree around a controller supplied by the caller. Board
 * first creates the images, texts, transforms and button relays and stores them on the controller,
 * then places those same instances in the tree, so no lookup by path is needed afterwards. A press
 * travels from a Button through PressTo to a GenericButton, whose handler is the screen for most
 * buttons and the version text for the version label. Fader and Tile work as a pair: one makes the
 * two images of a cross-fade, the other puts them on screen.
 */
using System.Numerics;
using Mahjong.Content.Art;
using Mahjong.Content.Kit;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The title board: the title picture, a fading tile at each side of the menu (play, how to play, about), the
/// options icon in the top corner and along the bottom achievements, the debug button, news and the version.
/// The board lays its parts out for the screen; here they get their sizes and what they show.
/// </summary>
public static class TitleBoardTemplate
{
    public static readonly Vector2 MenuSize = new(340f, 284f);
    /// <summary>
    /// The menu stacks from the top using these heights: "How to play" starts at 104 + 18 = 122
    /// below the menu's top, and "About" at 122 + 76 + 14 = 212.
    /// </summary>
    public static readonly Vector2 PlaySize = new(340f, 104f);
    // 44 page pixels high on a phone, where the canvas is at its smallest.
    public static readonly Vector2 MenuButtonSize = new(300f, 76f);
    /// <summary>
    /// Serves as the height of the bottom row and of its buttons, and as both sides of the square
    /// achievements icon.
    /// </summary>
    public const float BottomRowHeight = 76f;

    /// <summary>The board, its keys and its parts handed to <paramref name="board"/>; its menu reports to <paramref name="screen"/>.</summary>
    public static Node Board(TitleBoardController board, TitleScreenController screen, Text boardText, out GenericButton play)
    {
        ArgumentNullException.ThrowIfNull(board);
        // Handed back to the caller through the out parameter; it is not stored on the board as
        // the other relays are.
        play = new GenericButton { mButtonHandler = screen };
        board.titlePicture = new Image { Sprite = TitleLook.Art("logo_cover"), PreserveAspect = true, RaycastTarget = false };
        // The two sides open on different pictures, the first and the fourth, so the title set
        // must have at least four.
        board.leftTile = Fader(1);
        board.rightTile = Fader(4);
        // These three transforms become components of their nodes below, which gives the board a
        // direct hold on the groups it lays out.
        board.menu = new RectTransform();
        board.tileImages = new RectTransform();
        board.bottomRow = new RectTransform();
        board.optionsIcon = new GenericButton { mButtonHandler = screen };
        board.achievementButton = new GenericButton { mButtonHandler = screen };
        board.debugButton = new GenericButton { mButtonHandler = screen };
        board.newsButton = new GenericButton { mButtonHandler = screen };
        // Starts empty and is kept on the board so the wording can be set later; the tree only
        // places it inside the news button.
        board.newsButtonText = Label("", 24);
        // The footer takes taps: its version label hides the consent debug gesture.
        board.footerTextField = new Text { Value = "", FontSize = 21, Color = new Color(1f, 1f, 1f, 0.8f), Alignment = TextAnchor.MiddleRight };
        board.versionText = new VersionNumberText { expandWhenClicked = true };
        // The version label reports to the version text itself, not to the screen, so a tap on it
        // stays within that label.
        var versionTap = new GenericButton { mButtonHandler = board.versionText };
        var node = new Node("TitleBoard")
        {
            Rect = RectPreset.Stretch(),
            Components = { board, new CanvasGroup() },
            Children =
            {
                new Node("TitlePlane") { Rect = TitleLook.TopCentre(Vector2.Zero, new Vector2(576f, 288f)), Components = { board.titlePicture } },
                new Node("TileImages")
                {
                    Rect = TitleLook.TopCentre(Vector2.Zero, Vector2.Zero),
                    Components = { board.tileImages },
                    Children = { Tile("LeftTile", board.leftTile), Tile("RightTile", board.rightTile) },
                },
                new Node("ButtonsPlane")
                {
                    Rect = TitleLook.TopCentre(Vector2.Zero, MenuSize),
                    Components = { board.menu },
                    Children =
                    {
                        PlayButton(play, boardText),
                        TitleLook.Button("HelpButton", "How to play", TitleLook.TopCentre(new Vector2(0f, -PlaySize.Y - 18f), MenuButtonSize), screen, 26),
                        TitleLook.Button("InfoIcon", "About", TitleLook.TopCentre(new Vector2(0f, -PlaySize.Y - 18f - MenuButtonSize.Y - 14f), MenuButtonSize), board, 26),
                    },
                },
                TitleLook.Icon("OptionsIcon", "icon_options", TitleLook.TopLeft(new Vector2(20f, -20f), new Vector2(76f, 76f)), board.optionsIcon),
                new Node("BottomPlane")
                {
                    Rect = new RectPreset(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(-40f, BottomRowHeight)),
                    Components = { board.bottomRow },
                    Children =
                    {
                        TitleLook.Icon("AchievementsIcon", "medal", RectPreset.Centre(new Vector2(BottomRowHeight, BottomRowHeight)), board.achievementButton),
                        BottomButton("DebugIcon", "Debug", Vector2.Zero, new Vector2(150f, BottomRowHeight), new Vector2(0f, 0.5f), board.debugButton, null),
                        new Node("NewsButton")
                        {
                            Rect = RectPreset.Centre(new Vector2(200f, BottomRowHeight)),
                            Components = { new Image { Sprite = TitleLook.Art("button_wide") }, PressTo(board.newsButton), board.newsButton },
                            Children = { new Node("Label") { Rect = RectPreset.Stretch(), Components = { board.newsButtonText } } },
                        },
                        new Node("VERSIONTEXT")
                        {
                            Rect = new RectPreset(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(220f, 0f)),
                            Components = { board.footerTextField, board.versionText, PressTo(versionTap), versionTap },
                        },
                    },
                },
            },
        };
        // The names must match the nodes above. The rows follow the screen from top to bottom,
        // with the three bottom buttons sharing one row; the version label is not listed.
        return GameScene.WithKeys(node, ["PlayButton"],
            ["OptionsIcon"], ["PlayButton"], ["HelpButton"], ["InfoIcon"], ["AchievementsIcon", "DebugIcon", "NewsButton"]);
    }

    // "Play" in large letters over the line that says where it leads.
    private static Node PlayButton(GenericButton play, Text boardText)
    {
        // The anchors below are fractions of the button's height, measured from its bottom. With a
        // height of 104, "Play" runs from 41.6 to about 99.8 and the board line from 10.4 to 41.6,
        // so they meet at 0.4 without overlapping.
        var node = TitleLook.Pressable("PlayButton", TitleLook.TopCentre(Vector2.Zero, PlaySize), play, TitleLook.Art("button_wide"), Ui.ButtonColor);
        node.Children.Add(new Node("Label")
        {
            Rect = new RectPreset(new Vector2(0f, 0.4f), new Vector2(1f, 0.96f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
            Components = { new Text { Value = "Play", FontSize = 42, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
        });
        // The caller's own Text instance is placed here, so the caller can change the line after
        // the board is built.
        node.Children.Add(new Node("BoardText") { Rect = new RectPreset(new Vector2(0f, 0.1f), new Vector2(1f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), Components = { boardText } });
        return node;
    }

    /// <summary>A tile picture of the title set that cross-fades to the others; <paramref name="first"/> is the one it opens with.</summary>
    private static TitleTileFader Fader(int first)
    {
        // One slot for each picture of the set, so an index always means the same picture; a
        // picture that fails to load leaves its slot null.
        var pictures = new Sprite?[InterfacePictures.TitleTileCount];
        for (var i = 0; i < pictures.Length; i++)
        {
            // Picture names count from 1 while the array counts from 0, so slot 0 holds picture 1.
            pictures[i] = Resources.Load<Sprite>("Title/" + InterfacePictures.TitleTileName(i + 1));
        }
        // Both images open with the same picture, the second fully transparent, so only the first
        // is seen until a fade begins. For first = 4, the index and both images use slot 3.
        return new TitleTileFader
        {
            sprites = pictures,
            currentSpriteIndex = first - 1,
            renderers =
            [
                new Image { Sprite = pictures[first - 1], RaycastTarget = false },
                new Image { Sprite = pictures[first - 1], Color = new Color(1f, 1f, 1f, 0f), RaycastTarget = false },
            ],
        };
    }

    /// <summary>
    /// Puts the fader's two images in as children in the order of its renderers. The second comes
    /// later and so is drawn over the first, which lets it fade in on top.
    /// </summary>
    private static Node Tile(string name, TitleTileFader fader) => new(name)
    {
        Rect = TitleLook.TopCentre(Vector2.Zero, new Vector2(240f, 290f)),
        Components = { fader },
        Children =
        {
            new Node("PictureA") { Rect = RectPreset.Stretch(), Components = { fader.renderers[0] } },
            new Node("PictureB") { Rect = RectPreset.Stretch(), Components = { fader.renderers[1] } },
        },
    };

    // A wide button along the bottom, anchored at its left, with an optional picture before its label.
    private static Node BottomButton(string name, string label, Vector2 position, Vector2 size, Vector2 anchor, GenericButton relay, string? icon)
    {
        // The one anchor value serves as both anchors and as the pivot, so (0, 0.5) pins the
        // button by the middle of its left edge. With an icon the label is made 60 narrower and
        // moved 26 to the right to make room; with null it fills the button.
        var node = new Node(name)
        {
            Rect = new RectPreset(anchor, anchor, anchor, position, size),
            Components = { new Image { Sprite = TitleLook.Art("button_wide") }, PressTo(relay), relay },
            Children = { new Node("Label") { Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(icon is null ? 0f : 26f, 0f), new Vector2(icon is null ? 0f : -60f, 0f)), Components = { Label(label, 24) } } },
        };
        if (icon is not null)
        {
            node.Children.Add(new Node("Icon")
            {
                Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(46f, 46f)),
                Components = { new Image { Sprite = TitleLook.Art(icon), PreserveAspect = true, RaycastTarget = false } },
            });
        }
        return node;
    }

    /// <summary>
    /// Joins the two kinds of button: the click event goes to the relay's handler with the relay as
    /// the argument, which tells the handler which button was pressed.
    /// </summary>
    private static Button PressTo(GenericButton relay)
    {
        var button = new Button();
        // The handler is read at the moment of the click, so one assigned later is still used, and
        // a press with no handler does nothing.
        button.OnClick.AddListener(() => relay.mButtonHandler?.HandleButtonClick(relay));
        return button;
    }

    /// <summary>
    /// The text does not catch taps, so a press on the words reaches the button image beneath them.
    /// </summary>
    private static Text Label(string value, int size) =>
        new() { Value = value, FontSize = size, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
}
