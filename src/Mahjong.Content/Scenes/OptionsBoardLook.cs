using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The rows the options boards of the three screens are written from: a labelled slider, a labelled switch and a
/// button that reports to the board by its name; and the board screen's colour panel (the saturation panel).
/// </summary>
internal static class OptionsBoardLook
{
    public const string SaturationPanelName = "SaturationPanel";
    public const float RowWidth = 448f;
    // Tall enough for a finger on a phone: 44 page pixels at the canvas's smallest scale there.
    public const float RowHeight = 74f;

    /// <summary>The rows of the colour panel, which stands beside the board and holds six of them.</summary>
    public const float CompactRowHeight = 44f;

    // The switch's pill, drawn no taller than this inside its row.
    private const float PillHeight = 48f;

    private static readonly Color TrackColor = new(0.72f, 0.66f, 0.55f);
    private static readonly Color FillColor = new(0.12f, 0.55f, 0.4f);
    private static readonly Color Selected = new(0.12f, 0.55f, 0.4f);
    private static readonly Color Off = new(0.8f, 0.76f, 0.68f);
    private static readonly Vector2 SaturationPanelSize = new(600f, 430f);

    /// <summary>
    /// The options board of a screen's canvas, hidden until opened: a dimmer over the screen and, in its middle, the
    /// framed panel of <paramref name="size"/> holding <paramref name="rows"/>, walked by the keys in <paramref name="keyRows"/>.
    /// </summary>
    public static Node ScreenBoard(OptionsBoardController options, Vector2 size, Node[] rows, string[] firstFocused, params string[][] keyRows)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The panel slides up into the middle as the board opens and back down as it closes.
        options.slidePanel = new RectTransform();
        return GameScene.WithKeys(new Node("OptionsBoard")
        {
            Rect = RectPreset.Stretch(),
            Active = false,
            Components = { options },
            Children =
            {
                new Node("BlackArea") { Rect = RectPreset.Stretch(), Components = { new Image { Color = Ui.Dimmer } } },
                new Node("Panel") { Rect = RectPreset.Centre(size), Components = { options.slidePanel }, Children = { TitleLook.Frame(0f, rows) } },
            },
        }, firstFocused, keyRows);
    }

    /// <summary>
    /// A slider row: its label at the left, the track at the right. The widget, named <paramref name="name"/>, takes
    /// the pointer and touch and, focused, the arrow keys; it sends <paramref name="message"/> with 0 to 100.
    /// </summary>
    public static Node Slider(string name, string label, float y, ScreenSliderBar bar, string message, float height = RowHeight)
    {
        ArgumentNullException.ThrowIfNull(bar);
        bar.messageToSend = message;
        var fill = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), SizeDelta = Vector2.Zero };
        var handle = new RectTransform { SizeDelta = new Vector2(30f, 22f) };
        var slider = new Slider { FillRect = fill, HandleRect = handle, MaxValue = 100f, WholeNumbers = true };
        return Row(name + "Row", label, y, 0.38f, height,
            new Node(name)
            {
                Rect = new RectPreset(new Vector2(0.4f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-10f, 0f), new Vector2(-28f, height)),
                // The clear ground takes presses a little above and below the thin track.
                Components = { new Image { Color = Color.Clear }, slider, bar },
                Children =
                {
                    new Node("Track")
                    {
                        Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 12f)),
                        Components = { new Image { Color = TrackColor, RaycastTarget = false } },
                        Children =
                        {
                            new Node("Fill") { Components = { fill, new Image { Color = FillColor, RaycastTarget = false } } },
                            new Node("Thumb") { Components = { handle, new Image { Sprite = DialogLook.Art("button_round"), Color = DialogLook.Art("button_round") is null ? FillColor : Color.White, RaycastTarget = false } } },
                        },
                    },
                },
            });
    }

    /// <summary>A switch row: its label at the left, an on or off pill at the right that a press, a touch or Return flips.</summary>
    public static Node Switch(string name, string label, float y, ToggleButton toggle, IButtonHandler handler, float height = RowHeight)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        toggle.mButtonHandler = handler;
        // A compact row's pill is the whole switch, a little lower than its row; a tall row's is drawn thinner than it.
        var across = height < RowHeight ? new Vector2(104f, height - 4f) : new Vector2(112f, height);
        var pill = -MathF.Max(0f, across.Y - PillHeight);
        return Row(name + "Row", label, y, 0.76f, height,
            new Node(name)
            {
                Rect = new RectPreset(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, across),
                Components = { new Image { Color = Color.Clear }, new Button(), toggle, new ScreenSwitch() },
                Children =
                {
                    Pill("On", "On", DialogLook.Art("button_wide"), Color.White, Color.White, pill),
                    Pill("Off", "Off", null, Off, DialogLook.Ink, pill),
                },
            });
    }

    /// <summary>A button that hands its press to <paramref name="handler"/> by its name, running <paramref name="before"/> first when given.</summary>
    public static Node Button(string name, string label, RectPreset rect, IButtonHandler handler, int fontSize, Action? before = null)
    {
        var relay = new GenericButton { mButtonHandler = handler };
        var node = Ui.Button(name, label, rect, () =>
        {
            before?.Invoke();
            relay.mButtonHandler?.HandleButtonClick(relay);
        }, fontSize);
        node.Components.Add(relay);
        return node;
    }

    /// <summary>
    /// The colour panel of the board screen, in the lower right corner, so that much of the board shows beside it on a
    /// wide screen and above it on a tall one:
    /// the saturation of the tile faces, their bodies and the background, and the three display switches. Its
    /// reset puts every one back as the game starts.
    /// </summary>
    public static Node SaturationPanel(OptionsBoardController options, ScreenSliderBar faces, ScreenSliderBar bodies, ScreenSliderBar background)
    {
        ArgumentNullException.ThrowIfNull(options);
        const string close = "CloseSaturationPanelButton";
        var panel = new Node(SaturationPanelName)
        {
            Rect = new RectPreset(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-8f, 8f), SaturationPanelSize),
            Active = false,
            Children =
            {
                TitleLook.Frame(0f,
                    TitleLook.Text("Title", "Colours", TitleLook.Band(26f, 40f, 40f), 28, Ui.Ink, FontStyle.Bold),
                    Slider("Saturation", "Tile faces", 116f, faces, "OnSaturationChanged", CompactRowHeight),
                    Slider("StoneSaturation", "Tile bodies", 72f, bodies, "OnStoneSaturationChanged", CompactRowHeight),
                    Slider("BgrSaturation", "Background", 28f, background, "OnBgrSaturationChanged", CompactRowHeight),
                    Switch("ParticlesToggle", "Sparkles in the background", -16f, new ToggleButton(), options, CompactRowHeight),
                    Switch("DynamicScalingToggle", "Fit the board as it clears", -60f, new ToggleButton(), options, CompactRowHeight),
                    Switch("ShowNumOfRemainingTilesToggle", "Show the tiles left", -104f, new ToggleButton(), options, CompactRowHeight),
                    Ui.Button("ResetSaturationButton", "Reset", RectPreset.Centre(new Vector2(160f, 52f), new Vector2(-100f, -160f)), () =>
                    {
                        SceneObject.Find(Game.BoardScreen.BoardButton.HandlerObjectName)?.GetComponent<BoardScreenController>()?.ResetSaturation();
                        options.OpenSaturationPanel();
                    }, GameScene.OptionsFontSize),
                    Button(close, "Done", RectPreset.Centre(new Vector2(160f, 52f), new Vector2(100f, -160f)), options, GameScene.OptionsFontSize)),
            },
        };
        return GameScene.WithKeys(panel, ["Saturation"], close,
            ["Saturation"], ["StoneSaturation"], ["BgrSaturation"], ["ParticlesToggle"], ["DynamicScalingToggle"], ["ShowNumOfRemainingTilesToggle"],
            ["ResetSaturationButton", close]);
    }

    // A row of the board's width: the label in its left part, the control at its right.
    private static Node Row(string name, string label, float y, float labelPart, float height, Node control) => new(name)
    {
        Rect = RectPreset.Centre(new Vector2(RowWidth, height), new Vector2(0f, y)),
        Children =
        {
            Ui.Text("Label", label, new RectPreset(Vector2.Zero, new Vector2(labelPart, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), 22, TextAnchor.MiddleLeft, DialogLook.Ink),
            control,
        },
    };

    // The pill is drawn thinner than a tall row (by <paramref name="inset"/>); the whole row's height takes the press.
    private static Node Pill(string name, string text, Sprite? art, Color color, Color ink, float inset) => new(name)
    {
        Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, inset)),
        Components = { new Image { Sprite = art, Color = art is null && color == Color.White ? Selected : color, RaycastTarget = false } },
        Children = { Ui.Text("Text", text, RectPreset.Stretch(), 22, color: ink) },
    };
}
