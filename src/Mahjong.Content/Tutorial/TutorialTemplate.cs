using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Tutorial;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tutorial;

/// <summary>
/// The first-board tutorial: message panels along the bottom of the screen, drawn by a camera of their own in
/// a corner of the world no other camera sees, one panel hanging under the hint button with an arrow at it.
/// The event-driven controller picks the panel from the player's matches and presses.
/// </summary>
public static class TutorialTemplate
{
    public const string Name = MahjongTutorialController.ResourceName;

    /// <summary>Where the tutorial's camera and panels are, far from the board and the interface.</summary>
    public const float SpaceX = -20000f;

    /// <summary>Half the height of the world the tutorial camera shows.</summary>
    public const float CameraSize = 5f;

    /// <summary>Canvas units per world unit: at 720 pixels of screen height a canvas unit is one pixel.</summary>
    public const float UnitsPerWorld = 72f;

    public static readonly Vector2 PanelSize = new(500f, 170f);

    public static readonly Vector2 HintPanelSize = new(380f, 130f);

    private static readonly Color Gold = new(0.98f, 0.78f, 0.2f);

    private static readonly Color TileIvory = new(0.99f, 0.97f, 0.9f);

    private static readonly Color TileShadow = new(0.2f, 0.45f, 0.32f);

    private static readonly Color BlockedRed = new(0.8f, 0.16f, 0.12f);

    public static TemplateDefinition Definition { get; } = new(
        Name,
        Create,
        ["TutorialCamera", "TutorialPanelTop", MahjongTutorialController.PanelBottomName, "TutorialArrowUp",
            .. StepNames.Select(s => MahjongTutorialController.PanelBottomName + "/" + s)]);

    private static string[] StepNames => ["MakeFirstMatchStep", "KeepMakingMatchesStep", "GetHintsStep", "MatchAllToWinStep", "BlockedTileSelectedStep"];

    public static SceneObject Create()
    {
        var camera = new Camera { Orthographic = true, OrthographicSize = CameraSize, Depth = 2f, ClearFlags = CameraClearFlags.Depth };
        var arrow = new TutorialArrowUp();
        var first = new TutorialItem_MatchIdenticalTiles { spriteRenderer1 = Face(), spriteRenderer2 = Face() };
        var keep = new TutorialItem();
        var hints = new TutorialItem_ShowHintButton { usesArrow = true };
        var all = new TutorialItem();
        var blocked = new TutorialItem_BlockedTileSelected();
        Image[][] rows = [[Face(), Face(), Face()], [Face(), Face(), Face()], [Face(), Face(), Face()]];
        // Entry i of each array is the picture of that side in the i-th arrangement (upper, centre, lower).
        blocked.leftTileSpriteRenderers = [rows[0][0], rows[1][0], rows[2][0]];
        blocked.centerTileSpriteRenderers = [rows[0][1], rows[1][1], rows[2][1]];
        blocked.rightTileSpriteRenderers = [rows[0][2], rows[1][2], rows[2][2]];
        var controller = new UnsequencedMahjongTutorialController
        {
            myCamera = camera,
            arrowUp = arrow,
            makeFirstMatchStep = first,
            keepMakingMatchesStep = keep,
            getHintsStep = hints,
            matchAllToWinStep = all,
            blockedTileSelectedStep = blocked,
            // Every message is one of the steps, so showing one slides all the others out.
            steps = [first, keep, hints, all, blocked],
            optionalSteps = [],
        };

        var root = new Node(Name)
        {
            Components = { controller },
            Children =
            {
                new Node("TutorialCamera") { Position = new Vector3(SpaceX, 0f, -100f), Components = { camera } },
                // The tutorial keeps nothing above the board: the hint panel hangs over it only while it shows.
                new Node("TutorialPanelTop") { Position = new Vector3(SpaceX, CameraSize, 0f), Components = { new BoxCollider { Size = new Vector3(PanelSize.X / UnitsPerWorld, 0f, 0.01f) } } },
                new Node(MahjongTutorialController.PanelBottomName)
                {
                    Position = new Vector3(SpaceX, -CameraSize + (PanelSize.Y / UnitsPerWorld / 2f), 0f),
                    // Behind the panels, so that a press on a panel reaches the panel first.
                    Components = { new BoxCollider { Size = World(PanelSize, 0.1f), Center = new Vector3(0f, 0f, 0.5f) } },
                    Children =
                    {
                        Step("MakeFirstMatchStep", first, PanelSize, "Match two free tiles",
                            "Tap two tiles with the same picture. Free tiles have nothing on top and an open left or right side.",
                            Pair(first.spriteRenderer1!, first.spriteRenderer2!)),
                        Step("KeepMakingMatchesStep", keep, PanelSize, "Well done!",
                            "Keep matching free pairs. Tiles underneath become free as you clear around them.",
                            Ui.Image("Medal", RectPreset.Centre(new Vector2(96f, 96f)), Picture("medal"))),
                        Step("GetHintsStep", hints, HintPanelSize, "Stuck?", "The hint button shows you a pair to match.",
                            Ui.Image("Bulb", RectPreset.Centre(new Vector2(64f, 64f)), Picture("icon_hint"), Ui.Ink), pictureWidth: 80f),
                        Step("MatchAllToWinStep", all, PanelSize, "Clear the board",
                            "Match all the tiles to win. Every free pair you find brings you closer.",
                            Ui.Image("Crown", RectPreset.Centre(new Vector2(104f, 92f)), Picture("crown"))),
                        Step("BlockedTileSelectedStep", blocked, PanelSize, "That tile is blocked",
                            "A tile moves only when nothing lies on it and its left or right side is open.",
                            new Node("Sides")
                            {
                                Rect = RectPreset.Stretch(),
                                Children = { Sides("UpperSidesBlocked", rows[0], 14f), Sides("CenterSidesBlocked", rows[1], 0f), Sides("LowerSidesBlocked", rows[2], -14f) },
                            }),
                    },
                },
                new Node("TutorialArrowUp")
                {
                    Position = new Vector3(SpaceX, 0f, -1f),
                    Active = false,
                    Components = { arrow },
                    Children = { Arrow() },
                },
            },
        }.BuildTemplate();

        blocked.upperSidesBlocked = root.FindChild(MahjongTutorialController.PanelBottomName + "/BlockedTileSelectedStep/Canvas/Picture/Sides/UpperSidesBlocked");
        blocked.centerSidesBlocked = root.FindChild(MahjongTutorialController.PanelBottomName + "/BlockedTileSelectedStep/Canvas/Picture/Sides/CenterSidesBlocked");
        blocked.lowerSidesBlocked = root.FindChild(MahjongTutorialController.PanelBottomName + "/BlockedTileSelectedStep/Canvas/Picture/Sides/LowerSidesBlocked");
        controller.panelTop = root.FindChild("TutorialPanelTop");
        controller.panelBottom = root.FindChild(MahjongTutorialController.PanelBottomName);
        // The arrow's head is a square turned on its corner; its lower half sits behind the shaft.
        root.FindChild("TutorialArrowUp/Arrow/Canvas/Head")!.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        return root;
    }

    /// <summary>
    /// A panel: its box for taps, and on a world canvas the frame, a picture on the left, the title and text on
    /// the right and a close button in the corner.
    /// </summary>
    private static Node Step(string name, TutorialItem step, Vector2 size, string title, string text, Node picture, float? pictureWidth = null)
    {
        step.myCollider = new BoxCollider { Size = World(size, 0.2f) };
        var left = pictureWidth ?? size.Y - 20f;
        return new Node(name)
        {
            Active = false,
            Components = { step.myCollider, step },
            Children =
            {
                new Node("Canvas")
                {
                    Position = new Vector3(0f, 0f, -0.1f),
                    Scale = new Vector3(1f / UnitsPerWorld, 1f / UnitsPerWorld, 1f),
                    Rect = RectPreset.Centre(size - new Vector2(12f, 12f)),
                    Components = { new Canvas { RenderMode = RenderMode.WorldSpace, SortingOrder = 20 } },
                    Children =
                    {
                        SlicedFrame.Create("Frame", Picture("dialog_frame"), 40f, 26f, Ui.FrameColor),
                        new Node("Picture")
                        {
                            Rect = new RectPreset(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(left, -36f)),
                            Children = { picture },
                        },
                        new Node("Words")
                        {
                            Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), new Vector2(left + 34f, 0f), new Vector2(-left - 52f, -24f)),
                            Children =
                            {
                                new Node("Title")
                                {
                                    // Clear of the close button in the corner.
                                    Rect = new RectPreset(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), Vector2.Zero, new Vector2(-30f, 30f)),
                                    Components = { new Text { Value = title, FontSize = 22, FontStyle = FontStyle.Bold, Color = Ui.Ink, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false } },
                                },
                                Ui.Text("Text", text, new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, -32f)),
                                    fontSize: 18, alignment: TextAnchor.UpperLeft, color: Ui.Ink),
                            },
                        },
                        CloseButton(step, size),
                    },
                },
            },
        };
    }

    /// <summary>A round button on the panel's corner; its name makes the panel close at once.</summary>
    private static Node CloseButton(TutorialItem step, Vector2 size) => new("CloseButton")
    {
        Rect = new RectPreset(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-22f, -22f), new Vector2(36f, 36f)),
        Components =
        {
            new Image { Sprite = Picture("button_round"), Color = Picture("button_round") is null ? Ui.ButtonColor : Color.White },
            // In front of the panel's own box, so that the press closes at once instead of sliding out.
            new BoxCollider { Size = new Vector3(36f, 36f, 40f), Center = new Vector3(0f, 0f, -30f) },
            new RubberButton { mButtonHandler = step },
        },
        Children =
        {
            new Node("Label")
            {
                Rect = RectPreset.Stretch(),
                Components = { new Text { Value = "X", FontSize = 20, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
            },
        },
    };

    /// <summary>The two equal faces to match, side by side.</summary>
    private static Node Pair(Image left, Image right) => new("Pair")
    {
        Rect = RectPreset.Stretch(),
        // Faces show at the reference size the steps scale them to; the holder brings that to the panel's.
        Scale = new Vector3(0.3f, 0.3f, 1f),
        Children =
        {
            FaceNode("Face1", left, new Vector2(-130f, 0f)),
            FaceNode("Face2", right, new Vector2(130f, 0f)),
        },
    };

    /// <summary>One arrangement of the blocked-tile picture: the tile between its neighbours, raised or lowered by <paramref name="rise"/>.</summary>
    private static Node Sides(string name, Image[] faces, float rise) => new(name)
    {
        Rect = RectPreset.Stretch(),
        Active = name == "CenterSidesBlocked",
        Children =
        {
            new Node("Faces")
            {
                Rect = RectPreset.Stretch(),
                Scale = new Vector3(FacesScale, FacesScale, 1f),
                Children =
                {
                    FaceNode("Left", faces[0], new Vector2(-250f, rise / FacesScale)),
                    FaceNode("Tile", faces[1], Vector2.Zero),
                    FaceNode("Right", faces[2], new Vector2(250f, rise / FacesScale)),
                },
            },
            Ui.Panel("LeftBar", RectPreset.Centre(new Vector2(6f, 56f), new Vector2(-26f, 0f)), BlockedRed),
            Ui.Panel("RightBar", RectPreset.Centre(new Vector2(6f, 56f), new Vector2(26f, 0f)), BlockedRed),
        },
    };

    /// <summary>A face on a plain tile, the tile a little larger than the face and lifted off its shadow.</summary>
    private const float FacesScale = 0.2f;

    private static Node FaceNode(string name, Image face, Vector2 at) => new(name)
    {
        Rect = RectPreset.Centre(new Vector2(200f, 240f), at),
        Children =
        {
            Ui.Panel("Shadow", RectPreset.Centre(new Vector2(236f, 290f), new Vector2(14f, -14f)), TileShadow),
            Ui.Panel("Tile", RectPreset.Centre(new Vector2(236f, 290f)), TileIvory),
            new Node("Face") { Rect = RectPreset.Centre(new Vector2(200f, 240f)), Components = { face } },
        },
    };

    private static Image Face() => new() { Color = new Color(1f, 1f, 1f, 0f), RaycastTarget = false, PreserveAspect = true };

    /// <summary>A gold arrow pointing up: a shaft under a square turned on its corner.</summary>
    private static Node Arrow() => new("Arrow")
    {
        Components = { new TutorialPulsation() },
        Children =
        {
            new Node("Canvas")
            {
                // The tip of the head is the arrow's own point.
                Position = new Vector3(0f, -31f / UnitsPerWorld, 0f),
                Scale = new Vector3(1f / UnitsPerWorld, 1f / UnitsPerWorld, 1f),
                Rect = RectPreset.Centre(new Vector2(60f, 60f)),
                Components = { new Canvas { RenderMode = RenderMode.WorldSpace, SortingOrder = 21 } },
                Children =
                {
                    Ui.Panel("Shaft", RectPreset.Centre(new Vector2(14f, 30f), new Vector2(0f, -6f)), Gold),
                    Ui.Panel("Head", RectPreset.Centre(new Vector2(30f, 30f), new Vector2(0f, 10f)), Gold),
                },
            },
        },
    };

    private static Vector3 World(Vector2 size, float depth) => new(size.X / UnitsPerWorld, size.Y / UnitsPerWorld, depth);

    private static Sprite? Picture(string name) => Resources.Load<Sprite>("UI/" + name);
}
