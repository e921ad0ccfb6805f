using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Mahjong.Content.Art;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The board scene's choices of looks: the backdrop that shows the chosen background, and on the options board
/// the tile-set panel, the please-wait cover and the background chooser (a settings board), with the two
/// buttons that open them.
/// </summary>
public static class TileChoicePanels
{
    public const string TileSetPanelName = "TileSetPanel";
    public const string PleaseWaitName = "PleaseWaitDialog";
    public const string BackgroundChooserName = "TileSettingsBoard";
    public const string BackgroundButtonPrefix = "BackgroundButton";
    public const string CloseTileSetPanelName = "CloseTileSetPanelButton";
    public const string CloseBackgroundsName = "CloseBackgroundsButton";

    private const int TileSetColumns = 2;
    private const int BackgroundColumns = 5;

    /// <summary>The pictures are whole scenes, not patterns: each fills the backdrop once.</summary>
    public const int PictureTilingRepeat = 1;

    // Green as the buttons, so the chosen one is told apart from the gold frame of the keys' focus.
    private static readonly Color Selected = new(0.12f, 0.55f, 0.4f);
    private static readonly Color Card = new(0.9f, 0.85f, 0.74f);
    private static readonly Vector2 PanelSize = new(600f, 480f);
    private static readonly Vector2 BackgroundCell = new(82f, 48f);
    // Raised clear of the frame's inner line along the bottom.
    private static readonly RectPreset CloseButtonRect = RectPreset.Centre(new Vector2(160f, 56f), new Vector2(0f, 22f));
    private static readonly Vector2 TileSetCell = new(210f, 104f);

    // The pictures each engine has been told how to read; the board scene is built again for every board.
    private static readonly ConditionalWeakTable<EngineRuntime, HashSet<int>> Registered = [];

    /// <summary>The number of a background button's picture; 0 for a name that is not one.</summary>
    public static int PictureNumber(string buttonName) =>
        buttonName.StartsWith(BackgroundButtonPrefix, StringComparison.Ordinal)
        && int.TryParse(buttonName.AsSpan(BackgroundButtonPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && n is >= 1 and <= BackgroundBundle.Count ? n : 0;

    /// <summary>The backdrop: the stored choice's picture stands until the player's choice is in the settings; the first picture when the stored name is none of the buttons.</summary>
    public static ChosenBackground Backdrop()
    {
        var stored = CurrentGameSettings.instance?.backgroundTextureButtonName ?? "";
        var number = PictureNumber(stored);
        var sprite = Picture(number == 0 ? 1 : number);
        return new ChosenBackground
        {
            defaultTexture = sprite is null ? null : Texture2D.FromSprite(sprite),
            defaultTilingRepeat = PictureTilingRepeat,
        };
    }

    /// <summary>
    /// The options board <paramref name="build"/> makes, given the two buttons for its body that open the panels.
    /// Each panel is built over the board's frame when it is first opened: most boards never show them, and they
    /// hold every tile set and twenty pictures.
    /// </summary>
    public static Node Around(OptionsBoardController options, Func<OptionsBoardController, Node[], Node> build)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(build);
        SceneObject? chooser = null;
        void OpenTileSets()
        {
            if (options.tileSetPanel is null)
            {
                options.tileSetPanel = BuildAway(TileSetPanel(options), options.SceneObject);
                options.pleaseWaitDialog = BuildAway(PleaseWait(), options.SceneObject);
            }
            SceneObject.Find("ScreenController")?.GetComponent<BoardScreenController>()?.OnSwapTileSetButtonClicked();
        }
        void OpenChooser()
        {
            options.HideTileSetPanel();
            chooser ??= BuildAway(BackgroundChooser(), options.SceneObject);
            chooser.SetActive(true);
        }
        return build(options, OpeningButtons(OpenTileSets, OpenChooser));
    }

    /// <summary>The two buttons of the options board's body that open the panels.</summary>
    private static Node[] OpeningButtons(Action openTileSets, Action openChooser) =>
    [
        Ui.Button("SwapTileSetButton", "Tile sets", RectPreset.Centre(new Vector2(GameScene.OptionsSideWidth, GameScene.OptionsRowButtonHeight), new Vector2(GameScene.OptionsTileSetsX, GameScene.OptionsLooksRowY)), openTileSets, GameScene.OptionsTripleFontSize),
        Ui.Button("BackgroundsButton", "Backgrounds", RectPreset.Centre(new Vector2(GameScene.OptionsMiddleWidth, GameScene.OptionsRowButtonHeight), new Vector2(GameScene.OptionsBackgroundsX, GameScene.OptionsLooksRowY)), openChooser, GameScene.OptionsTripleFontSize),
    ];

    /// <summary>The background chooser, a settings board of its own over the options board's frame.</summary>
    private static Node BackgroundChooser()
    {
        var chooser = new TileSettingsBoardController();
        var node = new Node(BackgroundChooserName)
        {
            Rect = RectPreset.Stretch(),
            Active = false,
            Components = { chooser },
            Children =
            {
                Panel("Frame", true, "Background", Grid(BackgroundCell, BackgroundColumns, [.. Enumerable.Range(1, BackgroundBundle.Count).Select(n => BackgroundChoice(n, chooser))]),
                    Ui.Button(CloseBackgroundsName, "Done", CloseButtonRect, () => chooser.SceneObject.SetActive(false))),
            },
        };
        return WithChoiceKeys(node, [.. Enumerable.Range(1, BackgroundBundle.Count).Select(n => BackgroundButtonPrefix + n.ToString(CultureInfo.InvariantCulture))], BackgroundColumns, CloseBackgroundsName);
    }

    // The choices by the rows the grid shows them in, the panel's close button under them; back presses it. The keys
    // start on the chosen choice, or on the first while none is (the board's random background is no button's).
    private static Node WithChoiceKeys(Node panel, string[] choices, int columns, string close) =>
        GameScene.WithKeys(panel, [choices[0], close], close, [.. choices.Chunk(columns), [close]]);

    /// <summary>
    /// Builds the node under an inactive holder, then moves it under <paramref name="parent"/>: its components are
    /// created when it is first shown, with the whole tree in place, as in a scene built whole.
    /// </summary>
    internal static SceneObject BuildAway(Node node, SceneObject parent)
    {
        var holder = new SceneObject("Building");
        holder.SetActive(false);
        var built = node.Build(holder);
        built.SetParent(parent, false);
        SceneObject.Destroy(holder);
        return built;
    }

    private static Node TileSetPanel(OptionsBoardController options) => WithChoiceKeys(
        Panel(TileSetPanelName, false, "Tile sets", Grid(TileSetCell, TileSetColumns, [.. TileSetCatalog.Sets.Select(s => TileSetChoice(s, options))]),
            Ui.Button(CloseTileSetPanelName, "Back", CloseButtonRect, options.HideTileSetPanel)),
        [.. TileSetCatalog.Sets.Select(s => TileSetButton.NAME_PREFIX + s.Number.ToString(CultureInfo.InvariantCulture))], TileSetColumns, CloseTileSetPanelName);

    /// <summary>Over everything else of the board while a tile set is being put on, taking every press.</summary>
    private static Node PleaseWait() => new(PleaseWaitName)
    {
        Rect = RectPreset.Stretch(),
        Active = false,
        Components = { new Image { Color = Ui.Dimmer } },
        Children = { Ui.Text("Text", "Please wait…", RectPreset.Centre(new Vector2(400f, 80f)), 36, color: Color.White) },
    };

    private static Node Panel(string name, bool active, string title, Node body, Node button)
    {
        // The options board under it dims the board already; a second dimmer would hide the background being chosen.
        var frame = Ui.DialogFrame(name, title, PanelSize, [body], button);
        return new Node(name) { Rect = frame.Rect, Active = active, Components = { new Image { Color = Color.Clear } }, Children = frame.Children };
    }

    // A little above the body's middle: the panel's button below it sits high, clear of the frame's inner line.
    private static Node Grid(Vector2 cell, int columns, Node[] choices) => new("Choices")
    {
        Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), Vector2.Zero),
        Components =
        {
            new GridLayoutGroup
            {
                CellSize = cell, Spacing = new Vector2(10f, 12f), ChildAlignment = TextAnchor.MiddleCenter,
                Constraint = GridConstraint.FixedColumnCount, ConstraintCount = columns,
            },
        },
        Children = [.. choices],
    };

    private static Node TileSetChoice(TileSetInfo info, OptionsBoardController options)
    {
        var set = Resources.Load<TileSpritesSet>(info.ResourceName);
        // A tile of the set as the board draws it: its body, and on it the red dragon, which every set draws boldly,
        // so the sets are told apart at a glance.
        var face = set?.GetSprite(TileSetCatalog.FaceNames.ToList().IndexOf("red"));
        var tile = TileTemplate2D.Size * (90f / TileTemplate2D.Size.Y);
        var faceInset = tile - (tile * (TileTemplate2D.FaceSize / TileTemplate2D.Size));
        return Choice(TileSetButton.NAME_PREFIX + info.Number.ToString(CultureInfo.InvariantCulture),
            new TileSetButton { tileSpritesSet = set, mButtonHandler = options },
            Card,
            new Node("Tile")
            {
                Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), tile),
                Components = { new Image { Sprite = set?.FirstTileSprite, RaycastTarget = false } },
                Children =
                {
                    new Node("Face") { Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, -faceInset), Components = { new Image { Sprite = face, PreserveAspect = true, RaycastTarget = false } } },
                },
            },
            Ui.Text("Label", info.Title, new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(44f, 0f), new Vector2(-104f, 0f)), 22, color: Ui.Ink));
    }

    private static Node BackgroundChoice(int number, TileSettingsBoardController chooser) =>
        Choice(BackgroundButtonPrefix + number.ToString(CultureInfo.InvariantCulture),
            new BackgroundButton { tilingRepeat = PictureTilingRepeat, mButtonHandler = chooser },
            Ui.Ink,
            new Node(BackgroundButton.PICTURE_CHILD) { Rect = RectPreset.Stretch(4f), Components = { new Image { Sprite = Picture(number), RaycastTarget = false } } });

    /// <summary>A choice: its ground, what it shows, and a selection ring behind them that shows while it is chosen.</summary>
    private static Node Choice(string name, SelectableButton button, Color ground, params Node[] shows) => new(name)
    {
        Components = { new Image { Color = ground }, button, new CanvasTouch() },
        Children =
        [
            new Node("SelectedState") { Rect = RectPreset.Stretch(-4f), Components = { new Image { Color = Selected, RaycastTarget = false } } },
            new Node("Ground") { Rect = RectPreset.Stretch(), Components = { new Image { Color = ground, RaycastTarget = false } } },
            .. shows,
        ],
    };

    /// <summary>
    /// The background picture of that number; its pixels are read from the bundle only when the display first
    /// asks for them, so a board that never shows the chooser reads one picture at most.
    /// </summary>
    private static Sprite? Picture(int number)
    {
        if (number is < 1 or > BackgroundBundle.Count)
        {
            return null;
        }
        var name = BackgroundBundle.TemplateName(number);
        var id = BackgroundBundle.BundleName + "/" + name + ".png";
        if (Registered.GetOrCreateValue(EngineRuntime.Current).Add(number))
        {
            ResourceRegistry.For(EngineRuntime.Current).RegisterTexture(id, () => ReadPicture(id, name));
        }
        return Sprite.WholeTexture(name, id, BackgroundBundle.Width, BackgroundBundle.Height, BackgroundBundle.PixelsPerUnit);
    }

    private static Texture ReadPicture(string id, string name)
    {
        var bundle = AssetBundle.LoadFromStreamingAssets(BackgroundBundle.BundleName) ?? throw new InvalidDataException("the bundle " + BackgroundBundle.BundleName + " cannot be opened");
        try
        {
            var data = bundle.ReadEntryBytes(name + BackgroundBundle.TemplateExtension) ?? throw new InvalidDataException("the bundle holds no " + name);
            return PictureDecoder.Open(id, data);
        }
        finally
        {
            bundle.Unload(false);
        }
    }
}
