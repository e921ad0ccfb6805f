/*
 * Builds the consent debug overlay as a template whose controls drive one CMPDebugPanel on its
 * root. Create makes the panel and the controls it must refer to, lays them out in a node tree,
 * builds that tree and then binds the buttons on the result. The Actions table feeds the
 * definition's paths, the button nodes and the bindings, so the three stay in step. SwitchRow
 * makes the toggle rows, WithRelay prepares buttons for binding, and InColumn and FromTop place
 * things by their distance below the panel's top edge.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The consent debug overlay: the five switches, the hashed-identifier input, two columns of actions and the
/// consent codes along the bottom, on a dark panel over a dimmed screen.
/// </summary>
public static class CMPDebugPanelTemplate
{
    public const string Name = "CMPDebugPanel";

    private static readonly Color PanelColor = new(0.12f, 0.14f, 0.18f);
    private static readonly Color RowColor = new(0.2f, 0.23f, 0.28f);
    private static readonly Color BoxColor = new(0.92f, 0.92f, 0.9f);
    private static readonly Color CheckColor = new(0.3f, 0.75f, 0.4f);
    private static readonly Color Light = new(0.9f, 0.92f, 0.95f);

    // Each action: its button, its label and the panel's operation.
    private static readonly (string Button, string Label, string Method)[] Actions =
    [
        ("NewEEUUserButton", "New user in EEA", nameof(CMPDebugPanel.OnClickedEmulateNewEEUUser)),
        ("NewNonEEUUserButton", "New user outside EEA", nameof(CMPDebugPanel.OnClickedEmulateNewNonEEUUser)),
        ("ExistingPADUserButton", "Existing user, PA", nameof(CMPDebugPanel.OnClickedEmulateExistingUserWithPADSelected)),
        ("ExistingNPADUserButton", "Existing user, NPA", nameof(CMPDebugPanel.OnClickedEmulateExistingUserWithNPADSelected)),
        ("UpdateButton", "Call CMP update", nameof(CMPDebugPanel.OnClickCallCMPUpdateMethod)),
        ("ResetButton", "Reset to first install", nameof(CMPDebugPanel.OnResetToFirstInstallExperience)),
        ("DeleteNPAButton", "Delete GDPR_npa", nameof(CMPDebugPanel.OnDeleteGDPRNPAEntryInSettingStore)),
        ("DeleteNotRequiredButton", "Delete CMP_nor", nameof(CMPDebugPanel.OnDeleteCMPNotReqEntryInSettingStore)),
        ("DeleteAllButton", "Delete all SettingStore", nameof(CMPDebugPanel.OnDeleteAllSettingStore)),
        ("NoInternetButton", "No-internet popup", nameof(CMPDebugPanel.OnShowNoInternetPopup)),
        ("OldDialogButton", "Old GDPR dialog", nameof(CMPDebugPanel.OnShowOldGDPRDialog)),
        ("RestartButton", "Restart FirstScene", nameof(CMPDebugPanel.OnRestartFirstSceneButtonClicked)),
        ("CloseButton", "Close", nameof(CMPDebugPanel.CloseDialog)),
    ];

    // The input's text: a side margin, and room for its line above and below.
    private static readonly RectPreset InputText = new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20f, -4f));

    /// <summary>
    /// Static initialisers run in textual order and this one reads Actions, so it has to stay below
    /// that table; above it, Actions would still be null and Select would throw.
    /// </summary>
    public static TemplateDefinition Definition { get; } = new(Name, Create, [.. Actions.Select(a => "Panel/Actions/" + a.Button)]);

    /// <summary>
    /// The order matters: controls exist before the tree so that the panel and the nodes can share
    /// them, and binding waits for the build because it searches the finished object by path.
    /// </summary>
    public static SceneObject Create()
    {
        var panel = new CMPDebugPanel();
        // The position in this array sets a row's place on the panel and is also the index used
        // for the assignments below, so reordering or inserting rows means changing those too.
        var rows = new (string Name, string Label, Toggle Toggle)[]
        {
            ("DebugToggle", "Debug enabled", new Toggle()),
            ("SetEEUToggle", "Pretend to be in the EEA", new Toggle()),
            ("ResetToFirstInstallToggle", "Reset to first install on start", new Toggle()),
            ("TestDeviceToggle", "Add test device hashed ID", new Toggle()),
            ("OldGDPRDialogToggle", "Use the old GDPR dialog", new Toggle()),
        };
        panel.debugToggle = rows[0].Toggle;
        panel.debugSetEEUToggle = rows[1].Toggle;
        panel.debugResetToFirstInstallExperienceToggle = rows[2].Toggle;
        panel.debugAddTestDeviceHashedIdsToggle = rows[3].Toggle;
        panel.debugShowOldGDPRDialogToggle = rows[4].Toggle;
        // The typed text and the placeholder are each used twice, as the input field's references
        // and as components of its child nodes. Neither is a raycast target, which leaves presses
        // to the field's own image.
        var typed = new Text { Value = "", FontSize = 18, Color = Color.Black, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false };
        var placeholder = new Text { Value = CMPDebugPanel.HASH_ID_PLACEHOLDER, FontSize = 18, Color = new Color(0.5f, 0.5f, 0.5f), Alignment = TextAnchor.MiddleLeft, RaycastTarget = false };
        panel.debugHashIdInput = new InputField { TextComponent = typed, Placeholder = placeholder };
        var versionLabel = new Text { Value = "", FontSize = 15, Color = Light, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
        // Sits on the same node as the version label, which starts out empty.
        panel.versionText = new VersionNumberText { showGDPR = true, showCMPConsentStatus = true };
        // Sorting order 840 puts the overlay above ordinary dialogs at 800. Down the 660-high
        // panel, the switches start at 56 and step by 36, so the fifth ends at 232, before the
        // input at 244 to 284. Actions fill left then right: the thirteenth (i = 12) is in the
        // left column at 298 + 6 * 42 = 550 and ends at 586, before the version text at 598. A
        // fourteenth would fit beside it, but a fifteenth would start at 592 and overlap that
        // text, as a sixth switch at 236 would overlap the input.
        var root = new Node(Name)
        {
            Components =
            {
                new Canvas { SortingOrder = DialogLook.DialogSortingOrder + 40 },
                new CanvasScaler { ReferenceResolution = new Vector2(600f, 800f), MatchWidthOrHeight = 0.5f },
                panel,
            },
            Children =
            {
                new Node("Shade") { Rect = RectPreset.Stretch(), Components = { new Image { Color = Ui.Dimmer } } },
                new Node("Panel")
                {
                    // Sized to fit the canvas at every shape the scaler gives it.
                    Rect = RectPreset.Centre(new Vector2(520f, 660f)),
                    Components = { new Image { Color = PanelColor } },
                    Children =
                    {
                        Ui.Text("Title", "Consent debug", FromTop(8f, 40f), 28, TextAnchor.MiddleCenter, Light),
                        new Node("Switches")
                        {
                            Rect = RectPreset.Stretch(),
                            Children = [.. rows.Select((r, i) => SwitchRow(r.Name, r.Label, r.Toggle, FromTop(56f + (i * 36f), 32f)))],
                        },
                        new Node("HashIdInput")
                        {
                            Rect = FromTop(244f, 40f),
                            Components = { new Image { Color = Color.White }, panel.debugHashIdInput },
                            Children =
                            {
                                new Node("Placeholder") { Rect = InputText, Components = { placeholder } },
                                new Node("Text") { Rect = InputText, Components = { typed } },
                            },
                        },
                        new Node("Actions")
                        {
                            Rect = RectPreset.Stretch(),
                            Children = [.. Actions.Select((a, i) => WithRelay(Ui.Button(a.Button, a.Label, InColumn(i % 2, 298f + (i / 2 * 42f), 36f), null, 16)))],
                        },
                        new Node("VersionText") { Rect = FromTop(598f, 48f), Components = { versionLabel, panel.versionText } },
                    },
                },
            },
        }.BuildTemplate();
        // From here on the work goes through the component found on the built root, not the local
        // panel. The scaler is created inline in the tree, so this is the first point where it can
        // be handed over.
        var created = root.GetComponent<CMPDebugPanel>()!;
        created.canvasScaler = root.GetComponent<CanvasScaler>();
        // Bind looks up each path and throws InvalidOperationException if no ClickMessage is
        // there, so a mismatch between table and tree fails during Create. Presses go to the root
        // by method name, where the panel sits; nameof makes a renamed operation a compile error.
        DialogLook.Bind(root, [.. Actions.Select(a => ("Panel/Actions/" + a.Button, a.Method))]);
        return root;
    }

    // One switch: a box that shows a tick while on, and its label; the whole row toggles.
    private static Node SwitchRow(string name, string label, Toggle toggle, RectPreset rect)
    {
        // The toggle's graphic is the tick alone, so the box stays visible while the switch is
        // off. Tick and box ignore raycasts, leaving presses to the row's image, which shares its
        // node with the toggle.
        var tick = new Image { Color = CheckColor, RaycastTarget = false };
        toggle.Graphic = tick;
        return new Node(name)
        {
            Rect = rect,
            Components = { new Image { Color = RowColor }, toggle },
            Children =
            {
                new Node("Box")
                {
                    // Anchored to the row's left edge at mid-height, the box covers 8 to 32
                    // across. The label is 60 narrower than the row and shifted right by 22, so it
                    // starts at 52, clear of the box.
                    Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(24f, 24f)),
                    Components = { new Image { Color = BoxColor, RaycastTarget = false } },
                    Children = { new Node("Tick") { Rect = RectPreset.Stretch(4f), Components = { tick } } },
                },
                Ui.Text("Label", label, new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(-60f, 0f)), 18, TextAnchor.MiddleLeft, Light),
            },
        };
    }

    /// <summary>
    /// Adds the ClickMessage that Bind later requires, since these buttons are made with a null
    /// handler. It changes the given node and returns that same node, which lets it wrap the call
    /// inside the Select.
    /// </summary>
    private static Node WithRelay(Node button)
    {
        button.Components.Add(new ClickMessage());
        return button;
    }

    // The left (0) or right (1) half of the panel less the margins, <paramref name="height"/> high, <paramref name="top"/> below its top edge.
    private static RectPreset InColumn(int column, float top, float height) =>
        new(new Vector2(column * 0.5f, 1f), new Vector2((column + 1) * 0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(column == 0 ? 5f : -5f, -top), new Vector2(-30f, height));

    // Across the panel less a margin, <paramref name="height"/> high, <paramref name="top"/> below its top edge.
    private static RectPreset FromTop(float top, float height) =>
        new(Vector2.UnitY, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-40f, height));
}
