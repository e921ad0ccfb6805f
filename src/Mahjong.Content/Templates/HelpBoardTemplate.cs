/*
 * Builds the title's help board around a controller that the caller supplies. Board first fills
 * the controller's fields with new components, then places those same instances in the node tree,
 * so what the controller changes later is what the screen shows. The tree is a frame with a top
 * bar, a scrolling text plane and a bottom bar of links, sized from the shared constants at the
 * end of the class. The result is an unbuilt Node, wrapped by GameScene.WithKeys with the rows for
 * moving by keys.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The help board of the title: how to play in the cream frame, the back button at its top and along its bottom
/// the links (the consent choice, backup, thanks; support, the save-store revert and the language page when
/// they apply). Each press reports to the board by the button's name.
/// </summary>
public static class HelpBoardTemplate
{
    public const string HowToPlay =
        "Clear the board by taking the tiles off in matching pairs.\n\n"
        + "A tile is free when no tile lies on it and its left or right side is open. Tap two free tiles with the same face to take them off.\n\n"
        + "Stuck? A hint shows a pair you can take, and a shuffle deals the tiles that are left again.\n\n"
        + "With a keyboard or a remote, the arrows move between the tiles and the buttons, and Enter picks.";

    /// <summary>
    /// One size serves the grid cells, the language button and the heights of the header and sound
    /// rows, and it is part of the bottom bar's height, so a change here moves all of these.
    /// </summary>
    public static readonly Vector2 LinkSize = new(216f, 56f);
    /// <summary>
    /// The gaps add to the cells: two links side by side take 216 + 14 + 216 = 446 units, and two
    /// rows take 56 + 14 + 56 = 126.
    /// </summary>
    public static readonly Vector2 LinkSpacing = new(14f, 14f);

    /// <summary>
    /// Changes the controller passed in as well as returning the node. A second call with the same
    /// controller would replace its fields and leave the first tree holding the old components.
    /// </summary>
    public static Node Board(HelpBoardController help)
    {
        ArgumentNullException.ThrowIfNull(help);
        // These three buttons and the toggle get the board as their handler, so their presses
        // still end there although they are components of their own. The fields must be set before
        // the tree is made, because the tree reads them.
        help.backupRestoreButton = new GenericButton { mButtonHandler = help };
        help.techSupportButton = new GenericButton { mButtonHandler = help };
        help.revertUpdateButton = new GenericButton { mButtonHandler = help };
        help.audioPatchToggle = new ToggleButton { mButtonHandler = help };
        // These transforms are made by hand and listed among their nodes' Components below, which
        // gives the controller a direct hold on each area without a lookup by path.
        help.headerButtonsContainer = new RectTransform();
        help.headerLanguageButtonsContainer = new RectTransform();
        help.helpScrollingPlane = new RectTransform();
        // Anchored along the top edge with its pivot there, so the content keeps the plane's width
        // and grows downwards as the text gets longer. The ContentSizeFitter on the same node
        // supplies the height.
        help.helpScrollContent = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = Vector2.Zero };
        // Only vertical scrolling is left on. Content must point at the transform made just above,
        // which is also the one put on the "Content" node.
        help.helpScroll = new ScrollRect { Horizontal = false, Content = help.helpScrollContent, ScrollSensitivity = 40f };
        help.bottomBar = new RectTransform();
        // The grid gives each link its size, which is why the link buttons below pass a default
        // rectangle. Rows gather at the bottom centre.
        help.bottomBarLinks = new GridLayoutGroup { CellSize = LinkSize, Spacing = LinkSpacing, ChildAlignment = TextAnchor.LowerCenter };
        // Both hints are placed in the same strip at the top of the bottom bar, so they would
        // overlap if shown together.
        help.tvHint = Hint("Scroll the text with the mouse wheel or by dragging it.");
        help.nonTVHint = Hint("Swipe the text up and down to read it all.");
        var ink = Ui.Ink;
        var toggleButton = new Button();
        // The toggle is not made by TitleLook.Button, so its press is wired here by hand. The
        // ToggleButton must already exist at this point, since the listener is taken from that
        // instance.
        toggleButton.OnClick.AddListener(help.audioPatchToggle.HandleKeyDownFromNonTouch);
        var node = new Node("HelpBoard")
        {
            Rect = RectPreset.Stretch(),
            Active = false,
            Components = { help },
            Children =
            {
                new Node("BlackArea") { Rect = RectPreset.Stretch(), Components = { new Image { Color = Ui.Dimmer } } },
                TitleLook.Frame(FrameInset,
                    new Node("HelpScrollingPlaneTopBar")
                    {
                        Rect = RectPreset.Top(TopBarHeight),
                        Children =
                        {
                            TitleLook.Button("HomeButton", "Back", TitleLook.TopLeft(new Vector2(36f, -34f), new Vector2(124f, 60f)), help, 26),
                            TitleLook.Text("TitleText", "How to play", TitleLook.Band(34f, 60f, 150f), 36, ink, FontStyle.Bold),
                        },
                    },
                    new Node("HelpScrollingPlane")
                    {
                        Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -TopBarHeight), new Vector2(-2f * TextInset, -TopBarHeight - 176f)),
                        Components = { help.helpScrollingPlane, new Image { Color = Color.Clear }, new RectMask(), help.helpScroll },
                        Children =
                        {
                            new Node("Content")
                            {
                                // The layout group stacks the rows 18 units apart and sets their
                                // width and height, so a row with a zero rectangle, such as
                                // "Text", still gets its room. The fitter then makes the content
                                // as tall as the rows prefer, which gives the scroll its range.
                                Components =
                                {
                                    help.helpScrollContent,
                                    new VerticalLayoutGroup { Spacing = 18f, ChildControlWidth = true, ChildForceExpandWidth = true, ChildControlHeight = true, ChildForceExpandHeight = false, ChildAlignment = TextAnchor.UpperCenter },
                                    new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
                                },
                                Children =
                                {
                                    // Links the remote configuration may turn on, above the text.
                                    new Node("HeaderButtons")
                                    {
                                        // Starts hidden together with the language node inside it.
                                        Active = false,
                                        Rect = RectPreset.Centre(new Vector2(0f, LinkSize.Y)),
                                        Components = { help.headerButtonsContainer, new HorizontalLayoutGroup { ChildAlignment = TextAnchor.MiddleCenter, ChildControlWidth = false, ChildControlHeight = false } },
                                        Children =
                                        {
                                            new Node("HeaderLanguageButtons")
                                            {
                                                // Hidden on its own as well as through its parent:
                                                // the language button shows only when both nodes are
                                                // active.
                                                Active = false,
                                                Rect = RectPreset.Centre(LinkSize),
                                                Components = { help.headerLanguageButtonsContainer },
                                                Children = { TitleLook.Button("LanguageButton", "Languages", RectPreset.Stretch(), help, 22) },
                                            },
                                        },
                                    },
                                    new Node("Text")
                                    {
                                        Rect = RectPreset.Centre(Vector2.Zero),
                                        Components = { new Text { Value = HowToPlay, FontSize = 28, Color = DialogLook.SoftInk, Alignment = TextAnchor.UpperLeft, RaycastTarget = false } },
                                    },
                                    new Node("AudioPatch")
                                    {
                                        Rect = RectPreset.Centre(new Vector2(0f, LinkSize.Y)),
                                        Children =
                                        {
                                            TitleLook.Text("Label", "Sound fix: no ad when the game opens", new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(-130f, 0f)), 24, DialogLook.SoftInk, alignment: TextAnchor.MiddleLeft),
                                            new Node("AudioPatchToggle")
                                            {
                                                Rect = new RectPreset(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(110f, 48f)),
                                                Components = { new Image { Color = Color.Clear }, toggleButton, help.audioPatchToggle },
                                                Children =
                                                {
                                                    MusicJukeboxTemplate.Pill("On", "On", DialogLook.Art("button_wide"), Color.White, Color.White),
                                                    MusicJukeboxTemplate.Pill("Off", "Off", null, MusicJukeboxTemplate.Off, DialogLook.Ink),
                                                },
                                            },
                                        },
                                    },
                                },
                            },
                        },
                    },
                    new Node("HelpScrollingPlaneBottomBar")
                    {
                        Rect = new RectPreset(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, BottomBarInset), new Vector2(-2f * LinksInset, HintHeight + LinkSize.Y)),
                        Components = { help.bottomBar },
                        Children =
                        {
                            new Node("TV") { Rect = RectPreset.Top(HintHeight), Components = { help.tvHint } },
                            new Node("NonTV") { Rect = RectPreset.Top(HintHeight), Components = { help.nonTVHint } },
                            new Node("Links")
                            {
                                Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, -HintHeight - 8f)),
                                Components = { help.bottomBarLinks },
                                Children =
                                {
                                    TitleLook.Button("PrivacyPolicyButton", "Privacy policy", default, help, 21),
                                    TitleLook.Button("GDPRButton", "Privacy choices", default, help, 21),
                                    TitleLook.Button("BackupRestoreButton", "Backup", default, help.backupRestoreButton, 22),
                                    TitleLook.Button("AcknowledgementsButton", "Thanks", default, help, 22),
                                    TitleLook.Button("SupportButton", "Support", default, help.techSupportButton, 22),
                                    TitleLook.Button("RevertSettingStoreToSaveManagerUpdateButton", "Undo save update", default, help.revertUpdateButton, 20),
                                },
                            },
                        },
                    }),
            },
        };
        // The names must match the nodes above. "HomeButton" is given on its own first, then the
        // rows follow the screen from top to bottom, with the bottom links as a single row.
        return GameScene.WithKeys(node, ["HomeButton"],
            ["HomeButton"], ["LanguageButton"], ["AudioPatchToggle"],
            ["PrivacyPolicyButton", "GDPRButton", "BackupRestoreButton", "AcknowledgementsButton", "SupportButton", "RevertSettingStoreToSaveManagerUpdateButton"]);
    }

    public const float FrameInset = 24f;
    /// <summary>
    /// Used twice, as the height of the top bar and as the distance the text plane starts below the
    /// frame's top, so the two cannot drift apart. The plane is shortened by 112 + 176 = 288 units,
    /// which ends it 176 above the bottom.
    /// </summary>
    public const float TopBarHeight = 112f;
    /// <summary>
    /// Taken off on both sides, so the text plane is 120 units narrower than the frame.
    /// </summary>
    public const float TextInset = 60f;
    /// <summary>
    /// Also taken off on both sides: the link bar is 80 units narrower than the frame.
    /// </summary>
    public const float LinksInset = 40f;
    /// <summary>
    /// The bar starts 28 units above the frame's bottom and is 30 + 56 = 86 high, so it ends at
    /// 114, below the text plane's lower edge at 176.
    /// </summary>
    public const float BottomBarInset = 28f;
    /// <summary>
    /// Counts in the height of the bar and is taken, with 8 units more, from the area of the links
    /// under it.
    /// </summary>
    public const float HintHeight = 30f;

    /// <summary>
    /// Returns a bare Text and not a Node, so that the controller's field and the node in the tree
    /// can hold the same component.
    /// </summary>
    private static Text Hint(string value) =>
        new() { Value = value, FontSize = 20, FontStyle = FontStyle.Italic, Color = DialogLook.SoftInk, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
}
