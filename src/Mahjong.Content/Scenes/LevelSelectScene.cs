/*
 * Builds the level selection scene in code, as a tree of nodes with their components, and wires
 * those components to one another. Build makes the controllers and shared parts first, links them
 * to each other, then builds the root nodes, and last hands over references to scene objects,
 * which exist only once their nodes are built. The private helpers below it each make one kind of
 * node or template, and the larger ones are put together from Solid, Picture, Frame and Words.
 * Plain rectangles share one small white texture that RegisterPlate adds to the resource registry,
 * while pictures are loaded from the same registry and may be missing. Child names matter as much
 * as types here, because the later wiring finds objects by name.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The level selection, drawn in the world for a camera that shows 720 units from top to bottom: the pack board
/// (ten packs of 600 boards), and the level board, a grid of twelve level buttons a page from a pool of seven
/// pages, the page's title above and the pager below. The back button of each board leads out of it.
/// </summary>
public static class LevelSelectScene
{
    public const string Name = DynamicLevelSelectScreenController.SceneName;

    /// <summary>Boards in a pack: ten packs hold the 6,000 boards, one pack button each.</summary>
    public const int LevelsPerPack = 600;

    /// <summary>
    /// PageTemplate makes this many buttons. With 600 boards in a pack it comes to 600 / 12 = 50
    /// pages.
    /// </summary>
    public const int ButtonsPerPage = 12;

    /// <summary>
    /// Half the visible height, as an orthographic camera counts it: 360 up and 360 down from the
    /// centre. The fixed positions below are chosen in these units.
    /// </summary>
    private const float CameraSize = 360f;
    /// <summary>
    /// Width of the strip between the two end arrows. The strip's collider, the arrows' positions
    /// and the bar width told to the screen are worked out from it, so they change together.
    /// </summary>
    private const float PagerWidth = 1000f;

    // The pager's ends take a finger on a phone, where the whole bar is shrunk to the screen's width: 44 page pixels there.
    private static readonly Vector2 PagerEnd = new(170f, 170f);
    private const float PagerEndGap = 10f;
    /// <summary>
    /// Given to the screen as the title's width, and the base of the grid's narrowWidth: 720 + 240
    /// = 960.
    /// </summary>
    private const float TitleWidth = 720f;

    /// <summary>
    /// The line breaks are part of the text, so a change of wording needs its lines broken again by
    /// hand.
    /// </summary>
    public const string MoreStatText = "Small icons on each won board tell how\nyou won it: with hints, shuffles or\ndimming; a crown for a clean win.";

    /// <summary>
    /// Sets the collider, both plates and the focus frame of a level button. The icons and texts
    /// inside are placed by fixed numbers that fit within its half size of 140 by 88, so a new size
    /// needs those moved too.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(280f, 176f);
    private const int LevelButtonFontSize = 26;
    private static readonly Vector2 ThumbFrame = new(240f, 124f);
    /// <summary>
    /// With gaps of 24, five columns have centres from -488 to 488 and outer edges at -598 and 598.
    /// </summary>
    private static readonly Vector2 PackSize = new(220f, 150f);
    private static readonly Vector2 ToggleSize = new(170f, 56f);

    // "dialog_frame" paints its panel 10 of its 192 pixels in at the sides, 8 at the top and 12 at the bottom
    // (its shadow): the focus frame goes round that panel, not round the whole picture.
    private static readonly Vector2 PackPanel = new(PackSize.X * 172f / 192f, PackSize.Y * 172f / 192f);
    /// <summary>
    /// The panel's margins are 8 above and 12 below, so its centre lies (12 - 8) / 2 = 2 picture
    /// pixels above the picture's centre: 150 * 2 / 192, about 1.56 units up.
    /// </summary>
    private static readonly Vector3 PackPanelCentre = new(0f, PackSize.Y * 2f / 192f, 0f);
    private static readonly Color Ink = new(0.28f, 0.18f, 0.08f);
    /// <summary>
    /// Besides backing the level buttons and the "off" switch, this tints the plain plate that
    /// Picture shows when its art is not found.
    /// </summary>
    private static readonly Color Plate = new(0.04f, 0.1f, 0.08f, 0.72f);
    private static readonly Color PlatePressed = new(0.2f, 0.4f, 0.3f, 0.8f);
    private static readonly Color Focus = new(1f, 0.82f, 0.3f, 1f);

    // Per pack: the thumbnail tint and the text tint; a pack past the last entry takes the last.
    private static readonly Color[] ThumbTints =
    [
        new(1f, 0.7803922f, 0.5137255f), new(0.75f, 0.9f, 1f), new(0.8f, 1f, 0.75f), new(1f, 0.8f, 0.9f), new(1f, 0.95f, 0.7f),
    ];

    /// <summary>
    /// Entry for entry the partner of ThumbTints: the same place in both arrays belongs to the same
    /// pack, so add or remove entries in pairs.
    /// </summary>
    private static readonly Color[] TextTints =
    [
        new(0.6196079f, 1f, 0f), new(0.6f, 0.9f, 1f), new(0.75f, 1f, 0.6f), new(1f, 0.75f, 0.85f), new(1f, 0.9f, 0.5f),
    ];

    /// <summary>
    /// The listed name is that of the root Build creates for the screen controller, so a rename has
    /// to be made in both places.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    /// <summary>
    /// The order of steps matters: components first, then their links, then the nodes, then the
    /// references found in the built objects. A FindChild reference cannot be moved up, since there
    /// is no object to search before the roots are built.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Comes before the plates are made, so that the texture they name is already registered.
        RegisterPlate();
        var camera = new Camera { Orthographic = true, OrthographicSize = CameraSize };
        var backdrop = TileChoicePanels.Backdrop();
        backdrop.targetCamera = camera;

        // Both texts start empty and are handed to the grid as its pager texts. The shadow has the
        // lower sorting order, 19 against 20, so it stays behind the title.
        var title = Words("", 30, Color.White, 20);
        var titleShadow = Words("", 30, new Color(0f, 0f, 0f, 0.6f), 19);
        // The strip's own touch area: a finger sliding along it runs through the pages.
        var pagerArea = new BoxCollider2D { Size = new Vector2(PagerWidth, 40f) };
        // This strip and pagerArea sit together on the "PagerBar" node; the grid gets the collider
        // now and the strip further down.
        var pagerStrip = new PagerButtonsContainer { myCamera = camera };
        // The grid is not complete after this initializer: its pagerButtonsContainer,
        // pageContainerParent and pagerContainer are set later in this method.
        var grid = new DynamicSwipingPlane
        {
            pageTemplate = PageTemplate(),
            pagerButtonTemplate = PagerTemplate(),
            pagerButtonContainerCollider = pagerArea,
            pagerText = title,
            pagerTextShadow = titleShadow,
            thumbImageTints = ThumbTints,
            textTints = TextTints,
            numberOfLevelsPerPack = LevelsPerPack,
            PagerUnit = 100f,
            narrowWidth = TitleWidth + 240f,
            // Below the corner buttons, which reach 90 units down from the top (a banner's strip above them).
            reservedTop = 96f,
        };
        // packBack goes on the pack board, under the name "HomeButton"; levelBack and home go on
        // the level board. The latter two reach the screen as its fields, while packBack is given
        // the screen as its handler.
        var packBack = new RubberButton();
        var levelBack = new RubberButton();
        var home = new RubberButton();
        var moreStat = new MoreStatToggleButton();
        // At 90 stars a second for 0.6 seconds, a burst has about 54 stars, and the last fades
        // about 0.6 + 0.9 = 1.5 seconds after the start. It neither loops nor starts by itself.
        var sparkle = new ParticleSystem
        {
            PlayOnAwake = false,
            Loop = false,
            Duration = 0.6f,
            StartLifetime = 0.9f,
            StartSpeed = 90f,
            StartSize = 16f,
            ShapeRadius = 40f,
            StartColor = Focus,
            Emission = { RateOverTime = 90f },
        };
        var optionsIcon = new RubberButton();
        // Still without its sliders and switches, which LevelSelectOptionsBoard.Board fills in
        // when the canvas is made at the end of Build.
        var options = new OptionsBoardController();
        var events = new UIEvents();
        var packs = new PackSelectionBoardController();
        // The bar width given here is 1000 + 2 * (10 + 170) = 1360 units, more than the 1280 that
        // a 16:9 view 720 units high can show, so the screen needs the figure to fit the bar.
        var screen = new DynamicLevelSelectScreenController
        {
            swipingPlane = grid,
            packSelectionBoardController = packs,
            packSelectButton = levelBack,
            homeButton = home,
            moreStatToggle = moreStat,
            optionsDialogController = options,
            unlockingSequenceParticleSystem = sparkle,
            pageTitleWidth = TitleWidth,
            // The strip and its end arrows.
            pagerBarWidth = PagerWidth + (2f * (PagerEndGap + PagerEnd.X)),
        };
        // The screen's initializer already needs the pack board's controller and the grid, so the
        // links pointing back to the screen have to wait until it exists.
        packs.parentScreenController = screen;
        packBack.mButtonHandler = screen;
        moreStat.mButtonHandler = screen;
        optionsIcon.mButtonHandler = screen;
        grid.pagerButtonsContainer = pagerStrip;
        // Each arrow's centre is half the strip, the gap and half the arrow away from the middle:
        // 500 + 10 + 85 = 595. Its outer edge is then at 680, half of the pagerBarWidth given to
        // the screen.
        var pagerBar = new Node("PagerBar")
        {
            Position = new Vector3(0f, -326f, 0f),
            Components = { pagerArea, pagerStrip },
            Children =
            {
                // At the strip's ends: walk page by page to the pack's first or last page.
                EndButton("RewindToStartButton", "\u00AB", -(PagerWidth / 2f) - PagerEndGap - (PagerEnd.X / 2f), new PagerButton { isRewindToStartButton = true, mButtonHandler = grid }),
                EndButton("FastForwardToEndButton", "\u00BB", (PagerWidth / 2f) + PagerEndGap + (PagerEnd.X / 2f), new PagerButton { isFastForwardToEndButton = true, mButtonHandler = grid }),
            },
        };
        // The shadow is shifted 2 units right and down. Both texts hang under one node, so moving
        // "PageTitle" moves them together.
        var pageTitle = new Node("PageTitle")
        {
            Position = new Vector3(0f, 312f, 0f),
            Children =
            {
                new Node("Shadow") { Position = new Vector3(2f, -2f, 0f), Components = { titleShadow } },
                new Node("Text") { Components = { title } },
            },
        };
        // BackButton gives its three buttons here the same starting place at the top left. The
        // screen later receives them in a left and a right group, together with the switch. The
        // names of these children are looked up after the build and must match there.
        var levelBoard = new Node("LevelSelectBoard")
        {
            Children =
            {
                // The strip and its pages; its touch area is widened to the pack's pages as they are laid out.
                new Node("SwipingPlane") { Components = { new BoxCollider2D { Size = new Vector2(1280f, 560f) }, grid } },
                pageTitle,
                pagerBar,
                BackButton("BackButton", levelBack),
                BackButton("HomeButton", home),
                MoreStatToggle(moreStat),
                BackButton("OptionsButton", optionsIcon, "icon_options"),
                // Placed on the button of the board played last.
                new Node("UnlockSparkle")
                {
                    Active = false,
                    Position = new Vector3(0f, 0f, -20f),
                    // Little stars in front of the buttons.
                    Components = { sparkle, new ParticleSystemRenderer { Sprite = Art("star_full"), SortingOrder = 60 } },
                },
            },
        };
        var packBoard = PackBoard(packs, packBack);

        // The order of this array is relied on below: index 3 is the level board and index 4 the
        // pack board. A new root is best added at the end, or the indexes must follow.
        Node[] roots =
        [
            new(Camera.MainCameraName) { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 0f, -500f), Components = { camera } },
            new("BackgroundPlane") { Position = new Vector3(0f, 0f, 100f), Components = { backdrop } },
            new("ScreenController") { Components = { events, screen } },
            levelBoard,
            packBoard,
        ];
        // ToArray runs each Build once, in order, and keeps the results. A bare Select would build
        // the objects anew each time it was enumerated.
        var built = roots.Select(r => r.Build()).ToArray();
        screen.levelSelectBoard = built[3];
        // These objects are children of the built level board, so a child renamed above would no
        // longer be found here.
        grid.pageContainerParent = built[3].FindChild("SwipingPlane");
        grid.pagerContainer = built[3].FindChild("PagerBar");
        screen.pageTitle = built[3].FindChild("PageTitle");
        screen.pagerBar = grid.pagerContainer;
        // The two "HomeButton" objects are different ones: the first is on the level board, the
        // second on the pack board.
        screen.cornerButtons = [built[3].FindChild("BackButton"), built[3].FindChild("HomeButton"), built[4].FindChild("HomeButton")];
        screen.rightCornerButtons = [built[3].FindChild("OptionsButton"), built[3].FindChild("MoreStatToggleButton")];
        screen.moreStatDialog = MoreStatDialog();
        // The options board and the reset confirmation it opens, over the grid.
        var canvas = Ui.Canvas("Interface", GameScene.ReferenceResolution, 10, LevelSelectOptionsBoard.Board(options, screen)).Build();
        // Built into the same canvas after the options board, and kept on the events object, whose
        // ResetGameConfirmDialogEvent takes the prompt's answers.
        events.resetGameConfirmDialog = LevelSelectOptionsBoard.ResetConfirm(events).Build(canvas);
    }

    /// <summary>The explanation shown when the more-statistics switch is turned on, in front of the grid.</summary>
    private static MessageDialogController MoreStatDialog()
    {
        // The camera stands at z -500 and looks towards positive z, so -60 is nearer to it than
        // the level buttons at -5 and the sparkle at -20. The rest of the position stays the
        // template's hidden place.
        var dialog = SceneObject.Instantiate(MessageDialogTemplate.Create(), MessageDialogTemplate.HiddenPlace with { Z = -60f }, Quaternion.Identity);
        dialog.Name = "MoreStatDialog";
        // The exclamation marks check nothing at run time: if the template's "Title" or "Text"
        // child were renamed, building the scene would stop here with a null reference.
        dialog.FindChild("Title")!.GetComponent<TextMesh>()!.Text = "More statistics";
        dialog.FindChild("Text")!.GetComponent<TextMesh>()!.Text = MoreStatText;
        return dialog.GetComponent<MessageDialogController>()!;
    }

    /// <summary>
    /// "On" and "Off" lie on the same spot with the same sorting orders, so they are told apart by
    /// which one is active, not by depth.
    /// </summary>
    private static Node MoreStatToggle(MoreStatToggleButton toggle)
    {
        // Makes one face of the switch: a plate at order 40 with its label at 42, both below the
        // focus frame at 43.
        Node State(string name, string label, Color plate, Color ink) => new(name)
        {
            Children =
            {
                Solid("Plate", ToggleSize, Vector3.Zero, plate, 40),
                new Node("Label") { Components = { Words(label, 22, ink, 42) } },
            },
        };
        return new Node("MoreStatToggleButton")
        {
            Position = new Vector3(540f, 312f, -5f),
            Components = { new BoxCollider2D { Size = ToggleSize }, toggle },
            Children =
            {
                State("On", "More stats: on", new Color(0.1f, 0.3f, 0.22f, 0.85f), Focus),
                State("Off", "More stats: off", Plate, Color.White),
                new Node("Highlighter") { Children = { Frame(ToggleSize + new Vector2(10f, 10f), 5f, Focus, 43) } },
            },
        };
    }

    /// <summary>A page: <see cref="ButtonsPerPage"/> level buttons "Button1" … (the grid lays them out in rows for the screen).</summary>
    private static SceneObject PageTemplate()
    {
        // Buttons are numbered from 1, and all start at the same position until they are laid out.
        var page = new Node("PageTemplate") { Components = { new PageContainer() } };
        for (var i = 1; i <= ButtonsPerPage; i++)
        {
            page.Children.Add(LevelButtonNode("Button" + i));
        }
        // The buttons' object references are set on the built template, since FindChild works on
        // built objects and not on nodes.
        var built = page.BuildTemplate();
        foreach (var child in built.Children)
        {
            // Each child of the page must be a level button: a child without that component would
            // fail on the lines below.
            var button = child.GetComponent<MahjongLevelButton>()!;
            button.thumbContaineForImage = child.FindChild(MahjongLevelButton.ThumbImageName);
            button.trophyIcon = child.FindChild("MedalIcon");
            // Lists the three icons that LevelButtonNode creates in its last loop, from left to
            // right; a change in their number has to be made in both places.
            button.statIndicators = [child.FindChild("Stat1"), child.FindChild("Stat2"), child.FindChild("Stat3")];
        }
        return built;
    }

    /// <summary>
    /// Makes one level button with empty texts and no thumbnail yet. The sorting orders stack it
    /// from the back: plates 10, thumbnail 11, texts 12, focus frame 13, medal and statistic icons
    /// 14. The references to child objects are left to PageTemplate.
    /// </summary>
    private static Node LevelButtonNode(string name)
    {
        // Sized for a phone, where a world unit is about half a page pixel: still 12 pixels and more there.
        var tiles = Words("", LevelButtonFontSize, Color.White, 12, TextAnchor.MiddleLeft);
        var time = Words("", LevelButtonFontSize, Color.White, 12, TextAnchor.MiddleRight);
        var wins = Words("", LevelButtonFontSize, Color.White, 12, TextAnchor.MiddleRight);
        var thumb = new SpriteRenderer { SortingOrder = 11 };
        var button = new MahjongLevelButton
        {
            timeText = time,
            numberOfWinsTextMesh = wins,
            numberOfTilesTextMesh = tiles,
            thumbRenderer = thumb,
            shouldFadeIn = true,
            hintImage = StatArt("icon_hint"),
            shuffleImage = StatArt("icon_shuffle"),
            dimImage = StatArt("icon_zoom_out"),
            noExtraStatImage = StatArt("star_full"),
            crownImage = StatArt("crown"),
        };
        // The bottom texts are anchored at -128 and 128, 12 units inside the button's edges at
        // -140 and 140, and grow inwards. The medal, 36 across at x 118, ends at 136, and the wins
        // text grows leftwards from x 96, clear of the medal's left edge at 100.
        var node = new Node(name)
        {
            // In front of the strip's own touch area, so a press on a button is the button's.
            Position = new Vector3(0f, 0f, -5f),
            Components = { new BoxCollider2D { Size = ButtonSize }, button },
            Children =
            {
                Solid("Plate", ButtonSize, Vector3.Zero, Plate, 10),
                Solid("DownState", ButtonSize, Vector3.Zero, PlatePressed, 10),
                new Node("Highlighter") { Children = { Frame(ButtonSize + new Vector2(10f, 10f), 6f, Focus, 13) } },
                new Node(MahjongLevelButton.ThumbImageName)
                {
                    Position = new Vector3(0f, 16f, 0f),
                    // A thumbnail ready in the background fades in rather than popping up.
                    Components = { thumb, new BoxCollider2D { Size = ThumbFrame, Enabled = false }, new SpriteFadeTo { tweenDuration = 0.3f } },
                },
                new Node("NumberOfTiles") { Position = new Vector3(-128f, -66f, 0f), Components = { tiles } },
                new Node("TimeText") { Position = new Vector3(128f, -66f, 0f), Components = { time } },
                Icon("MedalIcon", "medal", new Vector3(118f, 62f, 0f), 36f, 14),
                new Node("Wins") { Position = new Vector3(96f, 62f, 0f), Components = { wins } },
            },
        };
        // Centres fall at -118, -88 and -58. The icons are 26 units across, so a gap of 4 remains
        // between neighbours. The crown is just the picture they start with.
        for (var i = 0; i < 3; i++)
        {
            node.Children.Add(new Node("Stat" + (i + 1))
            {
                Position = new Vector3(-118f + (30f * i), 62f, 0f),
                Components = { new SpriteRenderer { Sprite = StatArt("crown"), SortingOrder = 14 } },
            });
        }
        return node;
    }

    /// <summary>
    /// The touch box, 20 by 40, is much larger than the dots of 8 and 14 units, which would be hard
    /// to hit. The template is inactive, and its current dot is drawn above the normal one.
    /// </summary>
    private static SceneObject PagerTemplate() => new Node("PagerTemplate")
    {
        Active = false,
        Components = { new BoxCollider { Size = new Vector3(20f, 40f, 1f) }, new PagerButton() },
        Children =
        {
            Solid("NormalState", new Vector2(8f, 8f), Vector3.Zero, new Color(1f, 1f, 1f, 0.45f), 20),
            Solid("CurrentState", new Vector2(14f, 14f), Vector3.Zero, Focus, 21),
        },
    }.BuildTemplate();

    /// <summary>
    /// Lays the pack buttons out in rows of five around the centre. Their labels start empty and
    /// are handed to the PackButton components, which report to the pack controller.
    /// </summary>
    private static Node PackBoard(PackSelectionBoardController packs, RubberButton back)
    {
        var board = new Node("PackSelectionBoard")
        {
            Components = { packs },
            Children = { BackButton("HomeButton", back), },
        };
        for (var k = 1; k <= PackSelectionBoardController.MaxPackButtons; k++)
        {
            var label = Words("", 24, Ink, 32);
            label.LineSpacing = 1.15f;
            // Packs count from 1, so k - 1 gives the place. Pack 1 is column 0, row 0, at (-488,
            // 87); pack 7 is column 1, row 1, at (-244, -87). The half in the y formula centres
            // two rows, so a third would need it changed.
            var column = (k - 1) % 5;
            var row = (k - 1) / 5;
            // The press tint at order 31 lies over the face at 30 and under the label at 32, so
            // the text stays clear. The focus frame is about 225 by 162 units, which keeps it
            // within the 24-unit gaps between packs.
            board.Children.Add(new Node("Pack" + k)
            {
                Position = new Vector3((column - 2) * (PackSize.X + 24f), (0.5f - row) * (PackSize.Y + 24f), 0f),
                Components = { new BoxCollider2D { Size = PackSize }, new PackButton { packNumber = k, textField = label, mButtonHandler = packs } },
                Children =
                {
                    Picture("Face", "dialog_frame", PackSize, 30),
                    Solid("DownState", PackSize - new Vector2(16f, 16f), Vector3.Zero, new Color(0.12f, 0.55f, 0.4f, 0.35f), 31),
                    new Node("Highlighter") { Position = PackPanelCentre, Children = { Frame(PackPanel + new Vector2(28f, 28f), 6f, Focus, 33) } },
                    new Node("Label") { Components = { label } },
                },
            });
        }
        return board;
    }

    /// <summary>
    /// Both states show the same arrow in different colours. The touch box is the full 170 units
    /// square, far more than the glyph covers.
    /// </summary>
    private static Node EndButton(string name, string arrow, float x, PagerButton button) => new(name)
    {
        Position = new Vector3(x, 0f, 0f),
        Components = { new BoxCollider { Size = new Vector3(PagerEnd.X, PagerEnd.Y, 1f) }, button },
        Children =
        {
            new Node("NormalState") { Components = { Words(arrow, 64, Color.White, 22) } },
            new Node("CurrentState") { Components = { Words(arrow, 64, Focus, 22) } },
        },
    };

    /// <summary>
    /// The touch area of 84 is a little wider than the face of 76, and the focus frame of 92 goes
    /// round both. The pressed picture covers the face by its higher order, with the icon still
    /// above it.
    /// </summary>
    private static Node BackButton(string name, RubberButton button, string icon = "icon_undo") => new(name)
    {
        Position = new Vector3(-580f, 312f, 0f),
        Components = { new BoxCollider2D { Size = new Vector2(84f, 84f) }, button },
        Children =
        {
            Picture("Face", "button_round", new Vector2(76f, 76f), 40),
            Picture("DownState", "button_round_pressed", new Vector2(76f, 76f), 41),
            Picture("Icon", icon, new Vector2(44f, 44f), 42),
            new Node("Highlighter") { Children = { Frame(new Vector2(92f, 92f), 5f, Focus, 43) } },
        },
    };

    /// <summary>
    /// Scales both axes by one factor, so the picture keeps its proportions and its longer side
    /// becomes the given size. Art of 64 by 32 units at size 36 gets the factor 0.5625 and is drawn
    /// 36 by 18. If the art is missing, the node is still made, with no sprite.
    /// </summary>
    private static Node Icon(string name, string picture, Vector3 at, float size, int order)
    {
        var sprite = Art(picture);
        var natural = sprite?.Size ?? Vector2.One;
        var scale = size / MathF.Max(natural.X, natural.Y);
        return new Node(name)
        {
            Position = at,
            Scale = new Vector3(scale, scale, 1f),
            Components = { new SpriteRenderer { Sprite = sprite, SortingOrder = order } },
        };
    }

    /// <summary>
    /// Unlike Icon, scales each axis on its own, so the art fills the given size exactly and is
    /// stretched if its proportions differ. Missing art is replaced by the plate sprite in the
    /// Plate colour.
    /// </summary>
    private static Node Picture(string name, string picture, Vector2 size, int order)
    {
        var sprite = Art(picture);
        var natural = sprite?.Size ?? Vector2.One;
        return new Node(name)
        {
            Scale = new Vector3(size.X / natural.X, size.Y / natural.Y, 1f),
            Components = { new SpriteRenderer { Sprite = sprite ?? PlateSprite(), Color = sprite is null ? Plate : Color.White, SortingOrder = order } },
        };
    }

    /// <summary>A plain rectangle of <paramref name="size"/> in <paramref name="color"/>.</summary>
    private static Node Solid(string name, Vector2 size, Vector3 at, Color color, int order) => new(name)
    {
        Position = at,
        Scale = new Vector3(size.X / PlateSprite().Size.X, size.Y / PlateSprite().Size.Y, 1f),
        Components = { new SpriteRenderer { Sprite = PlateSprite(), Color = color, SortingOrder = order } },
    };

    /// <summary>The four edges of a rectangle of <paramref name="size"/>, <paramref name="thickness"/> thick.</summary>
    private static Node Frame(Vector2 size, float thickness, Color color, int order) => new("Frame")
    {
        Children =
        {
            Solid("Top", new Vector2(size.X, thickness), new Vector3(0f, (size.Y - thickness) / 2f, 0f), color, order),
            Solid("Bottom", new Vector2(size.X, thickness), new Vector3(0f, -(size.Y - thickness) / 2f, 0f), color, order),
            Solid("Left", new Vector2(thickness, size.Y), new Vector3(-(size.X - thickness) / 2f, 0f, 0f), color, order),
            Solid("Right", new Vector2(thickness, size.Y), new Vector3((size.X - thickness) / 2f, 0f, 0f), color, order),
        },
    };

    /// <summary>
    /// The alignment follows the anchor, so a right-anchored text, such as the time on a level
    /// button, also lines up its rows at the right. The character size is fixed; callers vary the
    /// font size alone.
    /// </summary>
    private static TextMesh Words(string value, int size, Color color, int order, TextAnchor anchor = TextAnchor.MiddleCenter) => new()
    {
        Text = value,
        FontSize = size,
        CharacterSize = 10f,
        Anchor = anchor,
        Alignment = anchor switch
        {
            TextAnchor.MiddleLeft => TextMeshAlignment.Left,
            TextAnchor.MiddleRight => TextMeshAlignment.Right,
            _ => TextMeshAlignment.Center,
        },
        Color = color,
        SortingOrder = order,
    };

    /// <summary>
    /// The key under which RegisterPlate stores the texture and PlateSprite refers to it.
    /// </summary>
    private const string PlateTexture = "LevelSelect/plate";

    /// <summary>
    /// The 4 by 4 given here must agree with the size of the texture RegisterPlate creates.
    /// </summary>
    private static Sprite PlateSprite() => Sprite.WholeTexture("plate", PlateTexture, 4, 4);

    /// <summary>
    /// The texture is 16 pixels of 4 bytes, each byte 255, so it is opaque white and a renderer's
    /// colour shows on it unchanged.
    /// </summary>
    private static void RegisterPlate()
    {
        var registry = ResourceRegistry.For(EngineRuntime.Current);
        // The registry may still hold the texture from an earlier build of the scene, and then it
        // is not registered again.
        if (registry.GetTexture(PlateTexture) is null)
        {
            registry.RegisterTexture(PlateTexture, () => new Texture(PlateTexture, 4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray()));
        }
    }

    /// <summary>A statistic icon <see cref="StatIconSize"/> world units across whatever the picture's own size, so every place shows its icon alike.</summary>
    private static Sprite? StatArt(string name) => Art(name) is { } art
        ? new Sprite(art.Name, art.TextureId, art.Rect, art.Pivot, MathF.Max(art.Rect.Width, art.Rect.Height) / StatIconSize, art.TextureWidth, art.TextureHeight)
        : null;

    /// <summary>
    /// StatArt divides the picture's longer side by this to get pixels per unit: a 64-pixel icon
    /// gets about 2.46 and so comes out 26 units across. The value has to stay below the 30-unit
    /// spacing in LevelButtonNode, or the icons would overlap.
    /// </summary>
    private const float StatIconSize = 26f;

    /// <summary>
    /// The result can be null, and the callers allow for it: Icon and Picture assume a size of one
    /// unit, and StatArt passes the null on.
    /// </summary>
    private static Sprite? Art(string name) => ResourceRegistry.For(EngineRuntime.Current).Load<Sprite>("UI/" + name);
}
