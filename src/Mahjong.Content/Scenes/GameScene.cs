using System.Numerics;
using Mahjong.Content.Art;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using LayoutResizedRelay = Mahjong.Game.UI.LayoutResizedRelay;
using ScreenSliderBar = Mahjong.Game.UI.ScreenSliderBar;
using ToggleButton = Mahjong.Game.UI.ToggleButton;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The board scene: the board camera and its tile container, the top bar, the options board, the end-of-board
/// dialog and the message dialogs, and the board screen that owns them.
/// </summary>
public static class GameScene
{
    public const string Name = SceneNames.Game;
    public const int LayerCount = 15;

    /// <summary>Half the height of the world the board camera shows; the fit's scale limits are set for it.</summary>
    public const float BoardCameraSize = 10f;

    /// <summary>The screen size the interface is drawn for; others scale it by the geometric mean of their two ratios.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public const float BarHeight = 96f;

    /// <summary>The keyboard focus frame draws over every tile.</summary>
    public const int TileFocusOrder = 30000;

    /// <summary>The level from which each of the four tile sets joins the boards' turn.</summary>
    private static readonly int[] TileSetStartingLevels = [1, 10, 30, 60];

    public static readonly Vector2 InterfaceOrigin = new(10000f, 0f);

    private static readonly Color BarColor = new(0.08f, 0.16f, 0.14f, 0.55f);

    public static SceneDefinition Definition { get; } = new(
        Name,
        Build,
        [
            Camera.MainCameraName, "GUICamera", "BackgroundPlane", "Interface/Bar/OptionsButton", "Interface/Bar/Timer/Text",
            "Interface/Bar/HintButton", "Interface/Bar/ShowMovableButton", "Interface/Bar/HideMovableButton", "Interface/Bar/ShuffleButton", "Interface/Bar/RotateBoardButton", "Interface/Bar/ZoomInButton", "LoaderMovieClip",
            "TileNames", "ScreenController", "RewardAdListener",
            "Interface/EndLevelDialog/Frame/Buttons/NextBoardButton", "Interface/" + BoardScreenController.NoMoreMovesPopupName + "/Frame/ShuffleOnNoMoreMovesButton",
            .. Enumerable.Range(1, LayerCount).Select(i => "TilesContainer/Layer" + i),
        ]);

    public static void Build(Scene scene)
    {
        foreach (var root in Roots())
        {
            root.Build();
        }
    }

    private static Node[] Roots()
    {
        var hints = Tutorial.HintEffects.Create();
        return RootsWith(hints.Nodes, hints.Effects);
    }

    private static Node[] RootsWith(Node[] hintNodes, ParticleSystem[] hintEffects)
    {
        var looper = new LoopingSoundPlayback();
        var randomSounds = new RandomDelaySoundPlayback { minDelayInSeconds = 9f, maxDelayInSeconds = 24f, initialDelayInSeconds = 3f };
        return RootsWith(hintNodes, hintEffects, looper, randomSounds);
    }

    private static Node[] RootsWith(Node[] hintNodes, ParticleSystem[] hintEffects, LoopingSoundPlayback looper, RandomDelaySoundPlayback randomSounds) =>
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
        Backdrop(),
        new("LoaderMovieClip"),
        new("TilesContainer")
        {
            Components = { new PinchZoom() },
            Children = Layers(),
        },
        .. hintNodes,
        new("TileNames") { Components = { new TileNames { names = [.. TileSetCatalog.FaceNames] } } },
        new(BoardKeyFocus.TileMarkerName)
        {
            Components =
            {
                new SpriteRenderer
                {
                    Sprite = FocusMarkers.TileFrame(ResourceRegistry.For(EngineRuntime.Current)),
                    SortingLayerName = TileController2D.SORTING_LAYER,
                    SortingOrder = TileFocusOrder,
                },
            },
        },
        Ui.Canvas("Interface", ReferenceResolution, 10,
            Bar(),
            TileStat(),
            OptionsBoard(),
            MusicJukeboxTemplate.Dialog(CloseJukebox, looper, randomSounds),
            EndLevelDialog(),
            NoMoreMovesDialog(),
            Message("ZoomPopupDialog", "Zoomed in", "Drag the board to look around.\nDouble-tap or press the minus button to zoom out.\n\nTap anywhere to close."),
            Message("MessagePopupDialog", "", ""),
            FittedMessage("ShufflingDialog", "Shuffling", "The tiles are being shuffled."),
            Message("WaitDialog", "Please wait", ""),
            RewardPrompt(),
            RewardInterstitialPrompt(),
            BoardDebugControls.Node(),
            // Moved onto the top bar's button that has the keyboard focus.
            Ui.Image("BarFocusRing", RectPreset.Centre(new Vector2(Icon + 18f, Icon + 18f)), Picture(FocusMarkers.RingName))),
        new("RewardAdListener") { Components = { new AfterNoMoreMovesRewardAdListener() } },
        // The board's background sounds, switched on at its start when the player wants them.
        new("BackgroundSounds") { Active = false, Components = { looper } },
        new("RandomBackgroundSounds") { Active = false, Components = { randomSounds } },
        new("ScreenController")
        {
            Components =
            {
                BoardMaterials.Dress(new BoardScreenController
                {
                    tileSpriteSetsStartingLevelNumber = ListOf(TileSetStartingLevels),
                    tileSpriteSetsNames3 = CountingFromOne(TileSetStartingLevels.Length),
                    hintParticleSystems = hintEffects,
                }),
                new BoardKeyFocus(),
            },
        },
    ];

    // The backdrop's first picture is the randomizer's target and the tinted plane; it starts with the scene's own picture.
    private static Node Backdrop()
    {
        var backdrop = TileChoicePanels.Backdrop();
        var picture = new SpriteRenderer
        {
            Sprite = backdrop.defaultTexture is { } own ? Sprite.WholeTexture(own.Name, own.Id, own.Width, own.Height, 1f) : null,
            SortingOrder = ChosenBackground.SORTING_ORDER,
        };
        backdrop.picture = picture;
        return new("BackgroundPlane")
        {
            Position = new Vector3(0f, 0f, 100f),
            Components = { backdrop, new BackgroundRandomizer { numOfBackgrounds = BackgroundBundle.Count, targetSprites = [picture] } },
            Children = { new Node("Background") { Components = { picture, new BackgroundPlane() } } },
        };
    }

    // The jukebox's close button is the board's, by its name.
    private static void CloseJukebox() =>
        SceneObject.Find("ScreenController")?.GetComponent<BoardScreenController>()?.HandleButtonClick(SceneObject.Find(MusicJukeboxTemplate.CloseButtonName));

    // The top bar: the timer at its left end, the board's tools at its right end with the options button last.
    // The bar's own layout places them for the screen; these places are where they start.
    private static Node Bar() => new("Bar")
    {
        Rect = RectPreset.Top(BarHeight),
        Components = { new Image { Color = BarColor }, new CanvasGroup(), new GameUI { rowAspectRatio = RowAspectRatio } },
        Children =
        {
            new Node("Timer")
            {
                Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(Gap + 80f, 0f), new Vector2(160f, BarHeight)),
                Children =
                {
                    Ui.Text("Text", "00:00", RectPreset.Stretch(), fontSize: 36, alignment: TextAnchor.MiddleLeft, color: Color.White),
                    Ui.Text("BestTimeText", "", RectPreset.Bottom(28f), fontSize: 22, alignment: TextAnchor.MiddleLeft, color: Color.White),
                },
            },
            IconButton("OptionsButton", "icon_options", Right(0)),
            Listening(CountedButton("HintButton", "icon_hint", Right(1), new HintButton()), new HintButtonRewardAdListener()),
            // One of the pair shows at a time; the board's start switches marking off, which shows the first.
            IconButton("ShowMovableButton", "icon_mark_free", Right(2)),
            IconButton("HideMovableButton", "icon_mark_free_off", Right(2)),
            Listening(CountedButton("ShuffleButton", "icon_shuffle", Right(3), new ShuffleButton()), new ShuffleButtonRewardAdListener()),
            WithComponent(IconButton("RotateBoardButton", "icon_rotate", Right(4)), new RotateButton()),
            IconButton("ZoomInButton", "icon_zoom_in", Right(5)),
            // Found while active at the start; the board's first zoom-out hides it.
            IconButton("ZoomOutButton", "icon_zoom_out", Right(5)),
        },
    };

    /// <summary>The widest the bar's row of tools and timer may be, as a ratio of the screen's height.</summary>
    private const float RowAspectRatio = 2.4f;

    private static readonly Color StickerColor = new(0.86f, 0.36f, 0.16f);

    // The round picture's upper right corner from its box's.
    private static Vector2 PictureCorner => (new Vector2(Icon, Icon) - ToolBox) / 2f;

    // A tool with a count: a badge at its upper right corner, or a star while the count is unlimited.
    private static Node CountedButton(string name, string icon, RectPreset rect, Component counter)
    {
        var button = IconButton(name, icon, rect);
        return new Node(name)
        {
            Rect = button.Rect,
            Components = [.. button.Components, counter],
            Children =
            [
                .. button.Children,
                // The count sits on its badge, so that a used-up count leaves the button plain.
                new Node("Sticker")
                {
                    Rect = new RectPreset(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), PictureCorner + new Vector2(-10f, -10f), new Vector2(40f, 40f)),
                    Components = { new Image { Sprite = Picture("button_round"), Color = StickerColor, RaycastTarget = false } },
                    Children = { Ui.Text("CounterText", "", RectPreset.Stretch(), fontSize: 24, color: Color.White) },
                },
                new Node("UnlimitedIndicator")
                {
                    Active = false,
                    Rect = new RectPreset(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), PictureCorner + new Vector2(-10f, -10f), new Vector2(30f, 30f)),
                    Components = { new Image { Sprite = Picture("star_full"), RaycastTarget = false } },
                },
            ],
        };
    }

    // The tiles left, in the lower left corner while the bar is in and the player wants it.
    private static Node TileStat() => new("TileStat")
    {
        Active = false,
        Rect = new RectPreset(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Gap, Gap), new Vector2(190f, 50f)),
        Components = { new Image { Color = BarColor, RaycastTarget = false } },
        Children =
        {
            Ui.Text("Caption", "Tiles left", new RectPreset(Vector2.Zero, new Vector2(0.62f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), fontSize: 22, color: Color.White),
            Ui.Text("CountShadow", "", new RectPreset(new Vector2(0.62f, 0f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(1.5f, -1.5f), Vector2.Zero), fontSize: 28, color: new Color(0f, 0f, 0f, 0.5f)),
            Ui.Text("Count", "", new RectPreset(new Vector2(0.62f, 0f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), fontSize: 28, color: Color.White),
        },
    };

    // The reward prompts: the ad badge at the left of the text, the message beside it.
    private static readonly Vector2 PromptIconSize = new(72f, 72f);
    private const float PromptIconInset = 14f;
    private const float PromptTextLeft = 104f;

    private static RectPreset PromptText() =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(PromptTextLeft / 2f, 0f), new Vector2(-PromptTextLeft, 0f));

    // A round badge that says a video ad comes with the offer.
    private static Node AdBadge(string name, Color colour, bool active = true) => new(name)
    {
        Active = active,
        Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(PromptIconInset, 0f), PromptIconSize),
        Components = { new Image { Sprite = Picture("button_round"), Color = colour, RaycastTarget = false } },
        Children = { Ui.Text("Label", "AD", RectPreset.Stretch(), fontSize: 26, color: Color.White) },
    };

    // Tints of the round button's own green: the default badge warmer, the alternative and the countdown as the tools are.
    private static readonly Color AdBadgeColour = new(1f, 0.82f, 0.55f);
    private static readonly Color AltAdBadgeColour = Color.White;

    private static Node RewardPrompt() => WithKeys(Dialog(
        "RewardPromptDialog", new RewardPromptDialogController(), "More for this round", new Vector2(600f, 460f),
        [
            AdBadge(RewardPromptDialogController.DefaultAdIconName, AdBadgeColour),
            AdBadge(RewardPromptDialogController.AltAdIconName, AltAdBadgeColour, active: false),
            Ui.Text(RewardPromptDialogController.DefaultTextName, "Watch a short video\nfor more hints and shuffles?", PromptText(), fontSize: 24, color: Ui.Ink),
            new Node(RewardPromptDialogController.AltTextTMPName)
            {
                Active = false,
                Rect = PromptText(),
                Components = { new Text { Value = "", FontSize = 22, Alignment = TextAnchor.MiddleCenter, Color = Ui.Ink, RaycastTarget = false } },
            },
        ],
        WideButton("ShowRewardVideoForHintNoButton", "No thanks", -100f),
        WideButton("ShowRewardVideoForHintYesButton", "Watch", 100f)),
        ["ShowRewardVideoForHintYesButton"],
        ["ShowRewardVideoForHintNoButton", "ShowRewardVideoForHintYesButton"]);

    private static Node RewardInterstitialPrompt() => WithKeys(Dialog(
        "RewardInterstitialPromptDialog", new RewardInterstitialPromptDialogController(), "Bonus video", new Vector2(600f, 460f),
        [
            new Node("Countdown")
            {
                Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(PromptIconInset, 0f), PromptIconSize),
                Components = { new Image { Sprite = Picture("button_round"), Color = AltAdBadgeColour, RaycastTarget = false } },
                Children = { Ui.Text(RewardInterstitialPromptDialogController.CountdownDigitTextName, "10", RectPreset.Stretch(), fontSize: 32, color: Color.White) },
            },
            // The shadow lies a little down and right of the message.
            Ui.Text(RewardInterstitialPromptDialogController.ShadowTextName, "",
                new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((PromptTextLeft / 2f) + 1.5f, -1.5f), new Vector2(-PromptTextLeft, 0f)),
                fontSize: 22, color: new Color(0f, 0f, 0f, 0.18f)),
            Ui.Text(RewardInterstitialPromptDialogController.DefaultTextName, "", PromptText(), fontSize: 22, color: Ui.Ink),
        ],
        WideButton("ShowRewardVideoForHintNoButton", "No thanks", 0f)),
        [],
        ["ShowRewardVideoForHintNoButton"]);

    // A button that also hears the rewarded ads' outcome, for its after-video sound.
    private static Node Listening(Node button, RewardAdListener listener)
    {
        button.Components.Add(listener);
        return button;
    }

    // Tall enough that the title clears the frame's stretched inner line, which runs a tenth of the frame's height in.
    private static readonly Vector2 OptionsSize = new(600f, 960f);

    // The rows from the frame's middle stand a little low, between the title and the rounded foot.
    private const float OptionsRowsDrop = 8f;

    /// <summary>The rows of the options board that hold the buttons to the tile sets and the backgrounds, then the colours and undo.</summary>
    internal const float OptionsLooksRowY = -50f;
    internal const float OptionsColoursRowY = -128f;
    internal const float OptionsSideWidth = 150f;
    internal const float OptionsMiddleWidth = 204f;
    internal const float OptionsTileSetsX = -108f;
    internal const float OptionsBackgroundsX = 81f;
    internal const float OptionsColoursWidth = 140f;
    internal const float OptionsUndoWidth = 112f;
    internal const float OptionsColoursGap = 12f;
    internal const int OptionsTripleFontSize = 21;

    // The options board: the volumes and two switches of play, the looks (tile sets, backgrounds, colours), the
    // jukebox, and the board's own actions along the bottom. While the colour panel is open only the panel shows
    // over the board, undimmed, so that the player sees the colours change.
    private static Node OptionsBoard()
    {
        var options = new OptionsBoardController
        {
            // Over the board the panel may reach down near the screen's foot.
            fitHeightShare = 0.94f,
            soundVolumeSlider = new ScreenSliderBar(),
            musicVolumeSlider = new ScreenSliderBar(),
            autoAlternateTileSetToggle = new ToggleButton(),
        };
        var dimmer = new Image { Color = Ui.Dimmer };
        var frame = new Image { Sprite = Picture("dialog_frame"), Color = Picture("dialog_frame") is null ? Ui.FrameColor : Color.White };
        // The frame slides up into the middle as the board opens and back down as it closes.
        options.slidePanel = new RectTransform();
        void OpenColours()
        {
            if (options.saturationPanel is null)
            {
                var faces = new ScreenSliderBar();
                var bodies = new ScreenSliderBar();
                var background = new ScreenSliderBar();
                options.saturationPanel = TileChoicePanels.BuildAway(OptionsBoardLook.SaturationPanel(options, faces, bodies, background), options.SceneObject);
                (options.saturationSlider, options.stoneSaturationSlider, options.bgrSaturationSlider) = (faces, bodies, background);
            }
            options.backgroundPlane = dimmer.SceneObject;
            options.objectsToHideDuringSaturationAdjustment = [frame.SceneObject];
            PlaceColoursPanel(options.saturationPanel, options.Engine);
        }
        // A screen turned or resized while the panel is open changes which side of the board it belongs on.
        var resized = new LayoutResizedRelay
        {
            onResized = () =>
            {
                if (options.saturationPanel is { ActiveSelf: true } panel)
                {
                    PlaceColoursPanel(panel, options.Engine);
                }
            },
        };
        return WithKeys(TileChoicePanels.Around(options, (board, opening) => new Node("OptionsBoard")
        {
            Rect = RectPreset.Stretch(),
            Active = false,
            Components = { board, resized },
            Children =
            {
                new Node("BlackArea") { Rect = RectPreset.Stretch(), Components = { dimmer } },
                new Node("Frame")
                {
                    Rect = RectPreset.Centre(OptionsSize),
                    Components = { options.slidePanel, frame },
                    Children =
                    {
                        new Node("Title")
                        {
                            Rect = RectPreset.Centre(new Vector2(400f, 48f), new Vector2(0f, 350f)),
                            Components = { new Text { Value = "Options", FontSize = 32, FontStyle = FontStyle.Bold, Color = Ui.Ink, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
                        },
                        // Rows from the frame's centre; each label has room at the rounded ends of its button.
                        new Node("Body")
                        {
                            Rect = RectPreset.Centre(new Vector2(OptionsSize.X - 96f, OptionsSize.Y * 0.5f), new Vector2(0f, -OptionsRowsDrop)),
                            Children =
                            [
                                Ui.Text("LevelText", "", RectPreset.Centre(new Vector2(480f, 36f), new Vector2(0f, 318f)), fontSize: 24, color: Ui.Ink),
                                OptionsBoardLook.Slider("SoundVolume", "Sounds", 262f, (ScreenSliderBar)options.soundVolumeSlider, "OnSoundVolumeChanged"),
                                OptionsBoardLook.Slider("MusicVolume", "Music", 184f, (ScreenSliderBar)options.musicVolumeSlider, "OnMusicVolumeChanged"),
                                OptionsBoardLook.Switch("RandomizeRestartToggle", "New deal on restart", 106f, new ToggleButton(), board),
                                OptionsBoardLook.Switch("AutoAlternateTileSetToggle", "Tile set changes by board", 28f, options.autoAlternateTileSetToggle, board),
                                .. opening,
                                // Undo beside the colours while the board can undo; what shows of the two stands in the middle.
                                new Node("ColoursRow")
                                {
                                    Rect = RectPreset.Centre(new Vector2(OptionsSize.X - 96f, OptionsRowButtonHeight), new Vector2(0f, OptionsColoursRowY)),
                                    Components = { new HorizontalLayoutGroup { Spacing = OptionsColoursGap, ChildAlignment = TextAnchor.MiddleCenter } },
                                    Children =
                                    {
                                        OptionsBoardLook.Button("SaturationButton", "Colours", RectPreset.Centre(new Vector2(OptionsColoursWidth, OptionsRowButtonHeight)), board, OptionsTripleFontSize, OpenColours),
                                        WideButton("UndoLastMoveButton", "Undo", 0f, OptionsUndoWidth, 0f, OptionsRowButtonHeight, OptionsTripleFontSize),
                                    },
                                },
                                WideButton("AudioOptionsButton", "Music and sounds", 0f, 300f, -206f, OptionsRowButtonHeight, OptionsFontSize),
                            ],
                        },
                        // Inside the frame's inner line: the row keeps clear of its bottom edge and, at its ends, of its
                        // rounded corners.
                        new Node("Buttons")
                        {
                            Rect = RectPreset.Centre(new Vector2(OptionsSize.X - 96f, OptionsRowButtonHeight), new Vector2(0f, -284f - OptionsRowsDrop)),
                            Children =
                            {
                                WideButton("QuitButton", "Quit", -156f, 100f, 0f, OptionsRowButtonHeight, OptionsTripleFontSize),
                                WideButton("RestartButton", "Restart", -28f, 140f, 0f, OptionsRowButtonHeight, OptionsTripleFontSize),
                                WideButton("CloseOptionsDialogButton", "Continue", 128f, 156f, 0f, OptionsRowButtonHeight, OptionsTripleFontSize),
                            },
                        },
                    },
                },
            },
        }),
        ["CloseOptionsDialogButton"],
        ["SoundVolume"], ["MusicVolume"], ["RandomizeRestartToggle"], ["AutoAlternateTileSetToggle"],
        ["SwapTileSetButton", "BackgroundsButton"], ["SaturationButton", "UndoLastMoveButton"], ["AudioOptionsButton"],
        ["QuitButton", "RestartButton", "CloseOptionsDialogButton"]);
    }

    /// <summary>The colours panel's size beside the board on a screen wider than tall.</summary>
    internal const float ColoursPanelWideScale = 0.75f;

    // The colours panel keeps clear of the board it tints where the screen allows: on a wide screen at three
    // quarters of its size in the lower right corner, beside a board fitted to the height; on a tall screen across
    // the top, above a board fitted to the width, which stands lower than the top bar's room.
    private static void PlaceColoursPanel(SceneObject panel, EngineRuntime? engine)
    {
        if (panel.GetComponent<RectTransform>() is not { } rect || engine is null)
        {
            return;
        }
        var wide = engine.Screen.Width > engine.Screen.Height;
        var corner = wide ? new Vector2(1f, 0f) : new Vector2(0.5f, 1f);
        rect.AnchorMin = corner;
        rect.AnchorMax = corner;
        rect.Pivot = corner;
        var topInset = (engine.Screen.Height - engine.Screen.SafeArea.YMax) / (rect.Canvas?.RootCanvas.ScaleFactor is > 0f and var f ? f : 1f);
        rect.AnchoredPosition = wide ? new Vector2(-8f, 8f) : new Vector2(0f, -8f - topInset);
        var scale = wide ? ColoursPanelWideScale : 1f;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// Where the sliding dialogs wait: below the screen, deeper than the tallest screen is high, and near enough for
    /// a slide that reads as one. Shown, a dialog's lower-left corner sits on the world origin, which on the screen
    /// canvas is the screen's lower-left corner, so it covers the screen at any size.
    /// </summary>
    public const float DialogHiddenDrop = 2400f;

    // The end-of-board dialog: a crown over the frame, the board's number, the time with the previous best when
    // beaten, the stars of a score count, and the ways on. The board fills it and hears its buttons by name. Its
    // frame is a column that closes over what a win leaves out (the previous best, the rate button), so the ways on
    // follow the time however much is shown; the four buttons keep their room while they wait to show.
    private static Node EndLevelDialog()
    {
        var stars = new List<Node>(3);
        for (var i = 1; i <= 3; i++)
        {
            stars.Add(new Node("Star" + i)
            {
                Rect = RectPreset.Centre(new Vector2(64f, 64f), new Vector2((i - 2) * 76f, 0f)),
                Components = { new Image { Sprite = Picture("star_full") }, new EndStarScript() },
            });
        }
        var dialog = new EndLevelDialogController { useSlidingAnimation = true, slideDurationInSeconds = 0.45f, slideToShowEaseType = Ease.EaseOutBack };
        var node = SlidingDialog("EndLevelDialog", dialog, new Vector2(600f, 600f),
            new Node("Header")
            {
                Rect = RectPreset.Centre(new Vector2(440f, 66f)),
                Children =
                {
                    // Its centre on the frame's top edge.
                    Ui.Image("Crown", RectPreset.Centre(new Vector2(112f, 112f), new Vector2(0f, EndDialogTopPadding + 33f)), Picture("crown")),
                    WithPulse(Label(EndLevelDialogController.YouWinTextName, "Well done!", 0f, 0f, 44, bold: true)),
                },
            },
            Label(EndLevelDialogController.LevelNumberTextName, "", 0f, 0f, 24, color: SoftInk),
            new Node("TimeRow")
            {
                Rect = RectPreset.Centre(new Vector2(360f, 96f)),
                Children =
                {
                    Ui.Image("Medal", RectPreset.Centre(new Vector2(88f, 88f), new Vector2(-130f, 0f)), Picture("medal")),
                    Label("TimeLabel", "Your time", 40f, 24f, 22, color: SoftInk),
                    Label(EndLevelDialogController.TimeTextName, "00:00", 40f, -16f, 44, bold: true),
                    // The stars of a score count glow in over the time row; the board game never starts one.
                    new Node("Stars") { Rect = RectPreset.Centre(new Vector2(240f, 64f)), Children = [.. stars] },
                },
            },
            Label(EndLevelDialogController.BestTimeTextName, "", 0f, 0f, 22, color: SoftInk),
            Label(EndLevelDialogController.NewHighScoreMessageName, "New best time!", 0f, 0f, 28, bold: true, color: Gold),
            DialogButton("RateButton", "Rate this game", Vector2.Zero, new Vector2(240f, 44f)),
            new Node("Buttons")
            {
                Rect = RectPreset.Centre(new Vector2(412f, 150f)),
                Children =
                {
                    DialogButton(EndLevelDialogController.NextBoardButtonName, "Next board", new Vector2(-106f, 35f), new Vector2(200f, 62f)),
                    DialogButton("RestartButton", "Play again", new Vector2(106f, 35f), new Vector2(200f, 62f)),
                    DialogButton("LevelsButton", "Boards", new Vector2(-106f, -35f), new Vector2(200f, 62f)),
                    DialogButton("QuitButton", "Quit", new Vector2(106f, -35f), new Vector2(200f, 62f)),
                },
            });
        var frame = node.Children[0];
        frame.Components.Add(new VerticalLayoutGroup
        {
            // The bottom padding keeps the lower buttons' outer corners clear of the frame's rounded inner line.
            Padding = new RectOffset(0f, 0f, EndDialogTopPadding, 88f),
            Spacing = 5f,
            ChildAlignment = TextAnchor.UpperCenter,
        });
        frame.Components.Add(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        return WithKeys(node, [EndLevelDialogController.NextBoardButtonName, "RestartButton"],
            ["RateButton"], [EndLevelDialogController.NextBoardButtonName, "RestartButton"], ["LevelsButton", "QuitButton"]);
    }

    /// <summary>Room above the end dialog's title, in which the crown's lower half sits.</summary>
    private const float EndDialogTopPadding = 64f;

    // The win message punches once, just after the dialog has slid in.
    private static Node WithPulse(Node label)
    {
        label.Components.Add(new PulsationScript { speed = 0.5f, delayTime = 0.6f, targetScale = new Vector3(0.2f, 0.2f, 0f) });
        return label;
    }

    // The no-more-moves dialog: shuffle, undo (or a line saying there is nothing to undo) and restart, and the
    // reward video with its caption, which the board shows only when it offers one. A band across the screen behind
    // its frame: on a narrow screen the board is wider than the frame and would show beside it.
    private static Node NoMoreMovesDialog() => WithKeys(WithBacking(SlidingDialog(
        BoardScreenController.NoMoreMovesPopupName, new NoMoreMovesDialog { useSlidingAnimation = true, slideDurationInSeconds = 0.45f, slideToShowEaseType = Ease.EaseOutBack }, new Vector2(600f, 560f),
        Ui.Image("Icon", RectPreset.Centre(new Vector2(64f, 64f), new Vector2(0f, 186f)), Picture("icon_shuffle"), Ink),
        Label("Title", "No more moves", 0f, 142f, 40, bold: true),
        Label("MessageText", "No free pair of tiles is left.\nShuffle, undo your last move or start over.", 0f, 84f, 20, color: SoftInk, width: 460f, height: 60f),
        DialogShuffleButton(),
        DialogButton(Mahjong.Game.BoardScreen.NoMoreMovesDialog.UndoButtonName, "Undo last move", new Vector2(0f, -62f), new Vector2(340f, 64f), "icon_undo"),
        Label(Mahjong.Game.BoardScreen.NoMoreMovesDialog.UndoDisabledTitleName, "No move to take back", 0f, -62f, 22, color: SoftInk),
        DialogButton(Mahjong.Game.BoardScreen.NoMoreMovesDialog.RestartButtonName, "Restart board", new Vector2(0f, -134f), new Vector2(340f, 64f), "icon_rotate"),
        new Node(Mahjong.Game.BoardScreen.NoMoreMovesDialog.WatchVideoButtonName)
        {
            Rect = RectPreset.Centre(new Vector2(420f, 64f), new Vector2(0f, -206f)),
            Components = { new Image { Sprite = Picture("button_wide") }, new Button(), new BoardButton() },
            Children = { Ui.Text(Mahjong.Game.BoardScreen.NoMoreMovesDialog.RewardTextName, "", RectPreset.Stretch(6f), fontSize: 16, color: Color.White) },
        })),
        [Mahjong.Game.BoardScreen.NoMoreMovesDialog.ShuffleButtonName, Mahjong.Game.BoardScreen.NoMoreMovesDialog.WatchVideoButtonName],
        [Mahjong.Game.BoardScreen.NoMoreMovesDialog.ShuffleButtonName], [Mahjong.Game.BoardScreen.NoMoreMovesDialog.UndoButtonName],
        [Mahjong.Game.BoardScreen.NoMoreMovesDialog.RestartButtonName], [Mahjong.Game.BoardScreen.NoMoreMovesDialog.WatchVideoButtonName]);

    private static Node WithBacking(Node dialog)
    {
        var frame = dialog.Children[0];
        dialog.Children.Insert(0, new Node("Backing")
        {
            Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, frame.Rect!.Value.SizeDelta.Y)),
            Components = { new Image { Color = BackingColor, RaycastTarget = false } },
        });
        return dialog;
    }

    private static readonly Color BackingColor = new(0f, 0f, 0f, 0.9f);

    // The dialog's shuffle button carries the shuffles left on its badge, as the bar's does.
    private static Node DialogShuffleButton()
    {
        var button = DialogButton(Mahjong.Game.BoardScreen.NoMoreMovesDialog.ShuffleButtonName, "Shuffle", new Vector2(0f, 10f), new Vector2(340f, 64f), "icon_shuffle");
        button.Components.Add(new ShuffleButton());
        button.Children.Add(new Node("Sticker")
        {
            Rect = new RectPreset(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-34f, 0f), new Vector2(40f, 40f)),
            Components = { new Image { Sprite = Picture("button_round"), Color = StickerColor, RaycastTarget = false } },
            Children = { Ui.Text("CounterText", "", RectPreset.Stretch(), fontSize: 20, color: Color.White) },
        });
        button.Children.Add(new Node("UnlimitedIndicator")
        {
            Active = false,
            Rect = new RectPreset(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-34f, 0f), new Vector2(36f, 36f)),
            Components = { new Image { Sprite = Picture("star_full"), RaycastTarget = false } },
        });
        return button;
    }

    private static readonly Color SoftInk = new(0.4f, 0.3f, 0.2f);
    private static readonly Color Ink = new(0.28f, 0.18f, 0.08f);
    private static readonly Color Gold = new(0.72f, 0.47f, 0.05f);

    /// <summary>A dialog that waits below the screen and slides up over it: a dimmed backdrop that takes every press, and the frame.</summary>
    private static Node SlidingDialog(string name, Component controller, Vector2 frameSize, params Node[] children) => new(name)
    {
        Position = new Vector3(0f, -DialogHiddenDrop, 0f),
        Rect = new RectPreset(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, -DialogHiddenDrop), Vector2.Zero),
        Components = { new Image { Color = Ui.Dimmer }, controller },
        Children =
        {
            new Node("Frame")
            {
                Rect = RectPreset.Centre(frameSize),
                Components = { new Image { Sprite = Picture("dialog_frame"), Color = Picture("dialog_frame") is null ? Ui.FrameColor : Color.White } },
                Children = [.. children],
            },
        },
    };

    private static Node Label(string name, string value, float x, float y, int size, bool bold = false, Color? color = null, float width = 440f, float height = 0f) => new(name)
    {
        Rect = RectPreset.Centre(new Vector2(width, height > 0f ? height : size * 1.5f), new Vector2(x, y)),
        Components = { new Text { Value = value, FontSize = size, FontStyle = bold ? FontStyle.Bold : FontStyle.Normal, Color = color ?? Ink, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
    };

    /// <summary>A wide button that reports to the board by its name, with an icon before its label when given.</summary>
    private static Node DialogButton(string name, string label, Vector2 offset, Vector2 size, string? icon = null)
    {
        var node = new Node(name)
        {
            Rect = RectPreset.Centre(size, offset),
            Components = { new Image { Sprite = Picture("button_wide"), Color = Picture("button_wide") is null ? Ui.ButtonColor : Color.White }, new Button(), new BoardButton() },
            Children =
            {
                new Node("Label")
                {
                    // Beside an icon the label keeps to the room right of it.
                    Rect = icon is null ? RectPreset.Stretch() : new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(24f, 0f), new Vector2(-48f, 0f)),
                    Components = { new Text { Value = label, FontSize = size.Y < 60f ? 20 : 24, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
                },
            },
        };
        if (icon is not null)
        {
            node.Children.Add(Ui.Image("Icon", new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(40f, 40f)), Picture(icon)));
        }
        return node;
    }

    /// <summary>
    /// Gives the dialog's named buttons to the keys: each gets a focus frame, the rows (top first) give their
    /// neighbours, and the navigator tries <paramref name="firstFocused"/> first, then the rows in reading order.
    /// </summary>
    internal static Node WithKeys(Node dialog, string[] firstFocused, params string[][] rows) => WithKeys(dialog, firstFocused, null, rows);

    /// <summary>As above, with the button the back key presses.</summary>
    internal static Node WithKeys(Node dialog, string[] firstFocused, string? back, params string[][] rows)
    {
        // Plain loops: LINQ over tuples here is compiled at the first board's scene load, which waits for it.
        var grid = new Mahjong.Game.UI.GenericButton[rows.Length][];
        var names = new List<string>();
        var buttons = new List<DialogKeyButton>();
        for (var r = 0; r < rows.Length; r++)
        {
            grid[r] = new Mahjong.Game.UI.GenericButton[rows[r].Length];
            for (var c = 0; c < rows[r].Length; c++)
            {
                var name = rows[r][c];
                var node = Descendant(dialog, name) ?? throw new InvalidOperationException(dialog.Name + " has no button " + name);
                var key = new DialogKeyButton();
                node.Components.Add(key);
                node.Children.Add(FocusFrame());
                grid[r][c] = key;
                names.Add(name);
                buttons.Add(key);
            }
        }
        DialogKeys.Grid(grid);
        var order = new List<Mahjong.Game.UI.GenericButton>(buttons.Count);
        foreach (var name in firstFocused)
        {
            var first = buttons[IndexOfName(dialog, names, name)];
            if (!order.Contains(first))
            {
                order.Add(first);
            }
        }
        foreach (var key in buttons)
        {
            if (!order.Contains(key))
            {
                order.Add(key);
            }
        }
        dialog.Components.Add(new DialogKeys { listOfButtons = [.. order], backButton = back is null ? null : buttons[IndexOfName(dialog, names, back)] });
        return dialog;
    }

    private static int IndexOfName(Node dialog, List<string> names, string name)
    {
        var index = names.IndexOf(name);
        return index >= 0 ? index : throw new InvalidOperationException(dialog.Name + " has no keyed button " + name);
    }

    // The scene's ranges and lists of numbers are made by loops: a range made into a list, or an array of numbers
    // copied into one, is compiled at run time on the first board.
    private static List<Node> Layers()
    {
        var layers = new List<Node>(LayerCount);
        for (var i = 1; i <= LayerCount; i++)
        {
            layers.Add(new Node("Layer" + i));
        }
        return layers;
    }

    private static List<int> ListOf(int[] numbers)
    {
        var list = new List<int>(numbers.Length);
        foreach (var number in numbers)
        {
            list.Add(number);
        }
        return list;
    }

    private static List<int> CountingFromOne(int count)
    {
        var numbers = new List<int>(count);
        for (var i = 1; i <= count; i++)
        {
            numbers.Add(i);
        }
        return numbers;
    }

    private static Node? Descendant(Node node, string name)
    {
        foreach (var child in node.Children)
        {
            if ((child.Name == name ? child : Descendant(child, name)) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private const float FocusMargin = 5f;
    private const float FocusThickness = 5f;
    private static readonly Color FocusColor = new(1f, 0.8f, 0.15f);

    // A gold frame just outside the button's edges: the mark of the keys' focus.
    private static Node FocusFrame() => new("Highlighter")
    {
        Rect = RectPreset.Stretch(),
        Components = { new FrameOutline { Color = FocusColor, Thickness = FocusThickness, Margin = FocusMargin, RaycastTarget = false } },
    };

    private static Node Message(string name, string title, string text) => Dialog(
        name, new MessageDialogController(), title, new Vector2(560f, 320f),
        [Ui.Text("Text", text, RectPreset.Stretch(), fontSize: 24)]);

    // A message without buttons whose frame is a column fitted to its title and text, inside the frame's border.
    private static Node FittedMessage(string name, string title, string text)
    {
        var node = Dialog(name, new MessageDialogController(), title, new Vector2(560f, 0f), []);
        var frame = node.Children[0];
        frame.Children.Clear();
        frame.Children.Add(Label("Title", title, 0f, 0f, 32, bold: true, width: 464f));
        frame.Children.Add(Label("Text", text, 0f, 0f, 24, color: Color.Black, width: 464f));
        frame.Components.Add(new VerticalLayoutGroup
        {
            Padding = new RectOffset(0f, 0f, 50f, 54f),
            Spacing = 12f,
            ChildAlignment = TextAnchor.UpperCenter,
            ChildControlHeight = true,
        });
        frame.Components.Add(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        return node;
    }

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

    private static Node WithComponent(Node node, Component component)
    {
        node.Components.Add(component);
        return node;
    }

    // A tool of the bar: its box, which takes the press, reaches half way to its neighbours' boxes, and the round
    // picture sits in its middle; the press tints the picture.
    private static Node IconButton(string name, string icon, RectPreset rect)
    {
        var face = new Image { Sprite = Picture("button_round") };
        return new(name)
        {
            Rect = rect,
            Components = { new Image { Color = Color.Clear }, new Button { TargetGraphic = face }, new BoardButton() },
            Children =
            {
                new Node("Face")
                {
                    Rect = RectPreset.Centre(new Vector2(Icon, Icon)),
                    Components = { face },
                    Children = { Ui.Image("Icon", RectPreset.Stretch(14f), Picture(icon)) },
                },
            },
        };
    }

    /// <summary>The height and label size of the options board's buttons.</summary>
    internal const float OptionsRowButtonHeight = OptionsBoardLook.RowHeight;
    internal const int OptionsFontSize = 22;

    private static Node WideButton(string name, string label, float x, float width = 160f, float y = 0f, float height = 64f, int fontSize = 24)
    {
        var button = Ui.Button(name, label, RectPreset.Centre(new Vector2(width, height), new Vector2(x, y)), fontSize: fontSize);
        return new Node(name)
        {
            Rect = button.Rect,
            Components = [.. button.Components, new BoardButton()],
            Children = button.Children,
        };
    }

    private const float Icon = 76f;
    private const float Gap = 12f;

    /// <summary>
    /// A tool's box: the picture with the gap to the next one across, which makes the box the bar's unit of layout, and
    /// a little above and below it, within the bar. On a phone the bar shrinks the row to fit, and the box stays big enough for a finger.
    /// </summary>
    private static readonly Vector2 ToolBox = new(Icon + Gap, Icon + 8f);

    private static RectPreset Right(int slot) =>
        new(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-(Gap / 2f) - (slot * ToolBox.X), 0f), ToolBox);

    private static Sprite? Picture(string name) => ResourceRegistry.For(EngineRuntime.Current).Load<Sprite>("UI/" + name);
}
