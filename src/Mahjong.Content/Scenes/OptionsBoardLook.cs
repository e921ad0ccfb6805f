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

    // The switch's pill, drawn no taller than this inside its row.
    private const float PillHeight = 48f;

    private static readonly Color TrackColor = new(0.72f, 0.66f, 0.55f);
    private static readonly Color FillColor = new(0.12f, 0.55f, 0.4f);
    private static readonly Color Selected = new(0.12f, 0.55f, 0.4f);
    private static readonly Color Off = new(0.8f, 0.76f, 0.68f);
    // The colours panel, low enough to stand above a board on a phone with every row as tall as a finger needs: a
    // header with reset, the title and done, the three sliders, and the three switches side by side.
    private static readonly Vector2 SaturationPanelSize = new(600f, 444f);
    private const float SaturationTop = 28f;
    private const float SaturationGap = 6f;
    private const float SaturationSide = 30f;
    private static readonly Vector2 CaptionedSwitchSize = new(170f, RowHeight);
    private const float CaptionHeight = 28f;
    private const float CaptionedPillHeight = 44f;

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
    public static Node Slider(string name, string label, float y, ScreenSliderBar bar, string message)
    {
        ArgumentNullException.ThrowIfNull(bar);
        bar.messageToSend = message;
        var fill = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), SizeDelta = Vector2.Zero };
        var handle = new RectTransform { SizeDelta = new Vector2(30f, 22f) };
        var slider = new Slider { FillRect = fill, HandleRect = handle, MaxValue = 100f, WholeNumbers = true };
        return Row(name + "Row", label, y, 0.38f,
            new Node(name)
            {
                Rect = new RectPreset(new Vector2(0.4f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-10f, 0f), new Vector2(-28f, RowHeight)),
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
    public static Node Switch(string name, string label, float y, ToggleButton toggle, IButtonHandler handler)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        toggle.mButtonHandler = handler;
        // The pill is drawn thinner than its row, which takes the press.
        const float pill = PillHeight - RowHeight;
        return Row(name + "Row", label, y, 0.76f,
            new Node(name)
            {
                Rect = new RectPreset(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(112f, RowHeight)),
                Components = { new Image { Color = Color.Clear }, new Button(), toggle, new ScreenSwitch() },
                Children =
                {
                    Pill("On", "On", DialogLook.Art("button_wide"), Color.White, Color.White, PillRect(pill)),
                    Pill("Off", "Off", null, Off, DialogLook.Ink, PillRect(pill)),
                },
            });
    }

    /// <summary>A switch with its caption over its on or off pill, the whole of it taking the press; placed by <paramref name="rect"/>.</summary>
    public static Node CaptionedSwitch(string name, string caption, RectPreset rect, ToggleButton toggle, IButtonHandler handler)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        toggle.mButtonHandler = handler;
        var pill = new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(112f, CaptionedPillHeight));
        return new Node(name)
        {
            Rect = rect,
            Components = { new Image { Color = Color.Clear }, new Button(), toggle, new ScreenSwitch() },
            Children =
            {
                Ui.Text("Caption", caption, new RectPreset(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, CaptionHeight)), 21, TextAnchor.MiddleCenter, DialogLook.Ink),
                Pill("On", "On", DialogLook.Art("button_wide"), Color.White, Color.White, pill),
                Pill("Off", "Off", null, Off, DialogLook.Ink, pill),
            },
        };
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
                    Ui.Button("ResetSaturationButton", "Reset", HeaderButton(-1f), () =>
                    {
                        SceneObject.Find(Game.BoardScreen.BoardButton.HandlerObjectName)?.GetComponent<BoardScreenController>()?.ResetSaturation();
                        options.OpenSaturationPanel();
                    }, GameScene.OptionsFontSize),
                    TitleLook.Text("Title", "Colours", RectPreset.Centre(new Vector2(SaturationPanelSize.X - (2f * (SaturationSide + HeaderButtonWidth)), RowHeight), new Vector2(0f, SaturationRowY(0))), 28, Ui.Ink, FontStyle.Bold),
                    Button(close, "Done", HeaderButton(1f), options, GameScene.OptionsFontSize),
                    Slider("Saturation", "Tile faces", SaturationRowY(1), faces, "OnSaturationChanged"),
                    Slider("StoneSaturation", "Tile bodies", SaturationRowY(2), bodies, "OnStoneSaturationChanged"),
                    Slider("BgrSaturation", "Background", SaturationRowY(3), background, "OnBgrSaturationChanged"),
                    CaptionedSwitch("ParticlesToggle", "Sparkles", SwitchPlace(-1f), new ToggleButton(), options),
                    CaptionedSwitch("DynamicScalingToggle", "Fit as it clears", SwitchPlace(0f), new ToggleButton(), options),
                    CaptionedSwitch("ShowNumOfRemainingTilesToggle", "Tiles left", SwitchPlace(1f), new ToggleButton(), options)),
            },
        };
        return GameScene.WithKeys(panel, ["Saturation"], close,
            ["ResetSaturationButton", close], ["Saturation"], ["StoneSaturation"], ["BgrSaturation"],
            ["ParticlesToggle", "DynamicScalingToggle", "ShowNumOfRemainingTilesToggle"]);
    }

    // The middle of the colours panel's row of that number from the top (0 the header, 4 the switches): the header
    // and the switches a little apart from the sliders between them.
    private static float SaturationRowY(int row) =>
        (SaturationPanelSize.Y / 2f) - SaturationTop - (RowHeight * (row + 0.5f)) - (row > 0 ? SaturationGap : 0f) - (row > 3 ? SaturationGap : 0f);

    private const float HeaderButtonWidth = 140f;

    // Reset at the header's left end (-1), done at its right end (1).
    private static RectPreset HeaderButton(float side) => RectPreset.Centre(new Vector2(HeaderButtonWidth, RowHeight),
        new Vector2(side * ((SaturationPanelSize.X / 2f) - SaturationSide - (HeaderButtonWidth / 2f)), SaturationRowY(0)));

    // The switches' row: left (-1), middle (0) and right (1), spread over the panel's width within its sides.
    private static RectPreset SwitchPlace(float column) => RectPreset.Centre(CaptionedSwitchSize,
        new Vector2(column * ((SaturationPanelSize.X / 2f) - SaturationSide - (CaptionedSwitchSize.X / 2f)), SaturationRowY(4)));

    // A row of the board's width: the label in its left part, the control at its right.
    private static Node Row(string name, string label, float y, float labelPart, Node control) => new(name)
    {
        Rect = RectPreset.Centre(new Vector2(RowWidth, RowHeight), new Vector2(0f, y)),
        Children =
        {
            Ui.Text("Label", label, new RectPreset(Vector2.Zero, new Vector2(labelPart, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), 22, TextAnchor.MiddleLeft, DialogLook.Ink),
            control,
        },
    };

    // A switch's pill over its whole width, thinner than its row by the inset; the whole row's height takes the press.
    private static RectPreset PillRect(float inset) => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, inset));

    private static Node Pill(string name, string text, Sprite? art, Color color, Color ink, RectPreset rect) => new(name)
    {
        Rect = rect,
        Components = { new Image { Sprite = art, Color = art is null && color == Color.White ? Selected : color, RaycastTarget = false } },
        Children = { Ui.Text("Text", text, RectPreset.Stretch(), 22, color: ink) },
    };
}
