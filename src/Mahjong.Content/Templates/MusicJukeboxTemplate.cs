/*
 * Builds the jukebox dialog as a tree of nodes around one MusicJukebox component. Dialog makes
 * that component and its three toggles first, then the track cards and switch rows, which report
 * back to it through mButtonHandler, so both sides hold the same instances. Track loads a clip for
 * its card, Switch wires a button's click to a toggle, and Pill draws the on and off faces. The
 * node is returned unshown, with its controls listed by name for GameScene.WithKeys, so a renamed
 * control must be renamed there too.
 */
using System.Globalization;
using System.Numerics;
using Mahjong.Content.Audio;
using Mahjong.Content.Kit;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The music jukebox as a screen's sliding dialog: the scene's tracks as choices, the three sound switches, and a
/// button that hands the closing to the screen.
/// </summary>
public static class MusicJukeboxTemplate
{
    public const string Name = "MusicJukebox";
    public const string CloseButtonName = "CloseMusicJukeboxButton";
    /// <summary>
    /// The track's number from 1 is appended, so the first card is the node "MusicJukeboxButton1".
    /// </summary>
    public const string TrackButtonPrefix = "MusicJukeboxButton";

    /// <summary>The tracks, numbered from 1: the shipped clip and the title a player sees.</summary>
    public static readonly (string Clip, string Title)[] Tracks =
    [
        ("music1", "Morning Garden"), ("music2", "Still Water"), ("music3", "Bamboo Path"), ("music4", "Evening Lanterns"), ("music5", "High Mountain"),
    ];

    private static readonly Vector2 FrameSize = new(640f, 660f);
    /// <summary>
    /// Two cards and the 14 gap take 236 + 14 + 236 = 486 of the grid's 500 width. Five tracks make
    /// three rows, 3 x 50 + 2 x 10 = 170, which is exactly the grid's height; a sixth track still
    /// fits, a seventh needs a taller grid.
    /// </summary>
    private static readonly Vector2 TrackCell = new(236f, 50f);
    private static readonly Color Selected = new(0.12f, 0.55f, 0.4f);
    private static readonly Color Card = new(0.9f, 0.85f, 0.74f);
    internal static readonly Color Off = new(0.8f, 0.76f, 0.68f);

    /// <summary>
    /// The dialog, hidden below the screen. <paramref name="close"/> runs on its close button; the loop and the
    /// random sounds are those its background switch turns on and off.
    /// </summary>
    public static Node Dialog(Action close, LoopingSoundPlayback? looper, RandomDelaySoundPlayback? random)
    {
        // Only the close action is required and it is checked before anything is built; the looper
        // and the random sounds may be null and are passed on as they are.
        ArgumentNullException.ThrowIfNull(close);
        // The toggles are made before the jukebox because each is needed twice: as a field of the
        // jukebox and as a component of its switch row.
        var backgroundToggle = new ToggleButton();
        var breakingToggle = new ToggleButton();
        var noMovesToggle = new ToggleButton();
        // Must exist before the cards and rows are made, since each of them takes it as its button
        // handler.
        var jukebox = new MusicJukebox
        {
            soundLooper = looper,
            randomDelaySoundPlayback = random,
            backgroundSoundToggle = backgroundToggle,
            altBreakingSoundToggle = breakingToggle,
            altNoMoreMovesSoundToggle = noMovesToggle,
            useSlidingAnimation = true,
            slideDurationInSeconds = 0.35f,
            slideToShowEaseType = Ease.EaseOutBack,
        };
        var tracks = new Node[Tracks.Length];
        var trackNames = new string[Tracks.Length];
        for (var i = 0; i < Tracks.Length; i++)
        {
            // The names are kept because the key rows below refer to the cards by them. The
            // invariant culture keeps the digits the same in every locale. For i = 0 this gives
            // "MusicJukeboxButton1", number 1 and the clip "music1".
            trackNames[i] = TrackButtonPrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
            tracks[i] = Track(trackNames[i], i + 1, Tracks[i], jukebox);
        }
        // The root covers the whole screen and is dropped by DialogHiddenDrop in both its position
        // and its rect; the two must stay equal so that it starts from one hidden place.
        var node = new Node(Name)
        {
            Position = new Vector3(0f, -GameScene.DialogHiddenDrop, 0f),
            Rect = new RectPreset(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, -GameScene.DialogHiddenDrop), Vector2.Zero),
            Components = { new Image { Color = Ui.Dimmer }, jukebox },
            Children =
            {
                new Node("Frame")
                {
                    // Without the frame picture the image falls back to a flat frame colour; with
                    // it the tint is white, which leaves the picture's own colours unchanged.
                    Rect = RectPreset.Centre(FrameSize),
                    Components = { new Image { Sprite = DialogLook.Art("dialog_frame"), Color = DialogLook.Art("dialog_frame") is null ? Ui.FrameColor : Color.White } },
                    Children =
                    {
                        Label("Title", "Music and sounds", 0f, 236f, 32, bold: true),
                        Label("TracksCaption", "Music", 0f, 204f, 22, color: DialogLook.SoftInk),
                        new Node("Tracks")
                        {
                            Rect = RectPreset.Centre(new Vector2(500f, 170f), new Vector2(0f, 102f)),
                            Components =
                            {
                                new GridLayoutGroup
                                {
                                    // The column count is fixed at two, and the key rows at the
                                    // end of this method repeat that pairing by hand, so the two
                                    // must change together.
                                    CellSize = TrackCell, Spacing = new Vector2(14f, 10f), ChildAlignment = TextAnchor.MiddleCenter,
                                    Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 2,
                                },
                            },
                            Children = [.. tracks],
                        },
                        Switch("BackgroundSoundsToggle", "Background sounds", -18f, backgroundToggle, jukebox),
                        Switch("AltBreakingSoundToggle", "Stone sound for matches", -72f, breakingToggle, jukebox),
                        Switch("AltNoMoreMovesSoundToggle", "Gong when no moves are left", -126f, noMovesToggle, jukebox),
                        Ui.Button(CloseButtonName, "Done", RectPreset.Centre(new Vector2(200f, 56f), new Vector2(0f, -206f)), close, 24),
                    },
                },
            },
        };
        // The rows follow the layout from top to bottom: two tracks, two tracks, the fifth alone,
        // each switch, then the close button. The indices are written out, so fewer than five
        // tracks would throw here, and a sixth would get a card but no place in the rows until it
        // is added.
        return GameScene.WithKeys(node, [trackNames[0]], CloseButtonName,
            [trackNames[0], trackNames[1]], [trackNames[2], trackNames[3]], [trackNames[4]],
            ["BackgroundSoundsToggle"], ["AltBreakingSoundToggle"], ["AltNoMoreMovesSoundToggle"], [CloseButtonName]);
    }

    // A track: a card with its number and title, ringed while it plays.
    private static Node Track(string name, int number, (string Clip, string Title) track, MusicJukebox jukebox) => new(name)
    {
        Components =
        {
            new Image { Color = Card },
            new MusicJukeboxButton { musicNumber = number, musicClip = Resources.Load<AudioClip>(GameAudio.Folder + "/" + track.Clip), mButtonHandler = jukebox },
            new CanvasTouch(),
        },
        Children =
        {
            new Node("SelectedState") { Rect = RectPreset.Stretch(-4f), Components = { new Image { Color = Selected, RaycastTarget = false } } },
            new Node("Ground") { Rect = RectPreset.Stretch(), Components = { new Image { Color = Card, RaycastTarget = false } } },
            Ui.Text("Label", number.ToString(CultureInfo.InvariantCulture) + "  " + track.Title, RectPreset.Stretch(6f), 20, color: DialogLook.Ink),
        },
    };

    // A switch row: its label at the left, an on or off pill at the right; a press or a key flips it.
    private static Node Switch(string name, string label, float y, ToggleButton toggle, MusicJukebox jukebox)
    {
        // The toggle was made without a handler; this is where it learns which jukebox to report
        // to.
        toggle.mButtonHandler = jukebox;
        var button = new Button();
        // The button only relays its click to the toggle, which keeps the on or off state itself.
        button.OnClick.AddListener(toggle.HandleKeyDownFromNonTouch);
        // The outer node takes the "Row" suffix so that the plain name stays with the inner node,
        // the one that holds the button and is named in the key rows.
        return new Node(name + "Row")
        {
            Rect = RectPreset.Centre(new Vector2(484f, 46f), new Vector2(0f, y)),
            Children =
            {
                Ui.Text("Label", label, new RectPreset(Vector2.Zero, new Vector2(0.72f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), 22, TextAnchor.MiddleLeft, DialogLook.Ink),
                new Node(name)
                {
                    Rect = new RectPreset(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(110f, 44f)),
                    Components = { new Image { Color = Color.Clear }, button, toggle },
                    Children =
                    {
                        Pill("On", "On", DialogLook.Art("button_wide"), Color.White, Color.White),
                        Pill("Off", "Off", null, Off, DialogLook.Ink),
                    },
                },
            },
        };
    }

    /// <summary>
    /// White stands for "show the art untinted". When there is no art, white is replaced by the
    /// green Selected colour, so the white "On" text still has a ground to stand out from. The
    /// "Off" pill also has no art, but its colour is not white and is therefore kept.
    /// </summary>
    internal static Node Pill(string name, string text, Sprite? art, Color color, Color ink) => new(name)
    {
        Rect = RectPreset.Stretch(),
        Components = { new Image { Sprite = art, Color = art is null && color == Color.White ? Selected : color, RaycastTarget = false } },
        Children = { Ui.Text("Text", text, RectPreset.Stretch(), 22, color: ink) },
    };

    /// <summary>
    /// The box is one and a half times the font size high, so the 32 title gets 48 and the 22
    /// caption 33. A null colour means the dialog's ink, as a Color cannot be a default argument.
    /// </summary>
    private static Node Label(string name, string value, float x, float y, int size, bool bold = false, Color? color = null) => new(name)
    {
        Rect = RectPreset.Centre(new Vector2(560f, size * 1.5f), new Vector2(x, y)),
        Components = { new Text { Value = value, FontSize = size, FontStyle = bold ? FontStyle.Bold : FontStyle.Normal, Color = color ?? DialogLook.Ink, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
    };
}
