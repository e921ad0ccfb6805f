using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The support dialog: a main page of buttons (contact support, diagnostics, the backup offer, redo or undo
/// the save data's conversion, close) and a diagnostic page with its text and a button back. A screen places
/// a copy with <see cref="CreateFor"/>; its <see cref="UIEvents"/> shows it.
/// </summary>
public static class SupportPanelTemplate
{
    public const string Name = "SupportPanel";

    private static readonly Vector2 Size = new(620f, 640f);
    private static readonly Vector2 ButtonSize = new(360f, 62f);

    public static TemplateDefinition Definition { get; } = new(Name, Create,
        ["BlackArea", "Frame/MainPanel/ContactSupportButton", "Frame/MainPanel/DiagnosticButton", "Frame/MainPanel/BackupPanel/BackupButton",
         "Frame/MainPanel/RedoButton", "Frame/MainPanel/RevertButton", "Frame/MainPanel/DoneButton", "Frame/DiagnosticPanel/Text", "Frame/DiagnosticPanel/CloseDiagnosticButton"]);

    public static SceneObject Create()
    {
        var root = DialogLook.Dialog(Name,
            [new SupportPanel(), UiAnimators.Animator(UiAnimators.ConfirmDialog())],
            DialogLook.BlackArea(animated: true),
            DialogLook.Frame(Size,
                DialogLook.Title("TitleText", "Support"),
                new Node("MainPanel")
                {
                    Rect = RectPreset.Stretch(),
                    Children =
                    {
                        Button("ContactSupportButton", "Contact support", 130f),
                        Button("DiagnosticButton", "Diagnostics", 206f),
                        new Node("BackupPanel") { Rect = RectPreset.Stretch(), Children = { Button("BackupButton", "Back up progress", 282f) } },
                        // Only one of the two shows: the one that changes the store the player is on.
                        Button("RedoButton", "Move to save files", 358f),
                        Button("RevertButton", "Undo save files", 358f),
                        Button("DoneButton", "Close", 456f),
                    },
                },
                new Node("DiagnosticPanel")
                {
                    Rect = RectPreset.Stretch(),
                    Children =
                    {
                        DialogLook.Text("Text", "", new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(-170f, -250f)), 17, FontStyle.Normal, DialogLook.SoftInk, TextAnchor.UpperLeft),
                        Button("CloseDiagnosticButton", "Back", 490f),
                    },
                })).BuildTemplate();
        var panel = root.GetComponent<SupportPanel>()!;
        DialogLook.Animate(root, panel);
        panel.mainPanel = root.FindChild("Frame/MainPanel");
        panel.diagnosticPanel = root.FindChild("Frame/DiagnosticPanel");
        panel.diagnosticTextField = root.FindChild("Frame/DiagnosticPanel/Text")!.GetComponent<Text>();
        panel.backupPanel = root.FindChild("Frame/MainPanel/BackupPanel");
        panel.redoMaintenanceButton = root.FindChild("Frame/MainPanel/RedoButton");
        panel.revertMaintenanceButton = root.FindChild("Frame/MainPanel/RevertButton");
        DialogLook.Bind(root,
            ("Frame/MainPanel/ContactSupportButton", nameof(SupportPanel.OnContactSupportButtonClicked)),
            ("Frame/MainPanel/DiagnosticButton", nameof(SupportPanel.OnDiagnosticButtonClicked)),
            ("Frame/MainPanel/BackupPanel/BackupButton", nameof(SupportPanel.OnShowBackupPromptButtonClicked)),
            ("Frame/MainPanel/RedoButton", nameof(SupportPanel.OnRedoMaintenanceUpdateButtonClicked)),
            ("Frame/MainPanel/RevertButton", nameof(SupportPanel.OnRevertButtonClicked)),
            ("Frame/MainPanel/DoneButton", nameof(SupportPanel.OnCloseButtonClicked)),
            ("Frame/DiagnosticPanel/CloseDiagnosticButton", nameof(SupportPanel.OnCloseDiagnosticButtonClicked)));
        return root;
    }

    /// <summary>A live copy held by <paramref name="events"/>, which shows it; none when the template is not registered.</summary>
    public static SupportPanel? CreateFor(UIEvents events)
    {
        var template = Resources.Load<SceneObject>("Templates/" + Name);
        if (template is null)
        {
            return null;
        }
        var panel = SceneObject.Instantiate(template).GetComponent<SupportPanel>()!;
        events.supportDialog = panel;
        return panel;
    }

    // A wide button whose top is <paramref name="top"/> below the frame's top.
    private static Node Button(string name, string label, float top) =>
        DialogLook.WideButton(name, label, new Vector2(0f, Size.Y - top - ButtonSize.Y), ButtonSize);
}
