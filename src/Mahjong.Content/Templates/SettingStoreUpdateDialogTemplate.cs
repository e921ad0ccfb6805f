/*
 * Builds the store-conversion dialog and wires it to its component. Create works in three stages:
 * it describes the node tree, turns it into a scene object with BuildTemplate, then looks up the
 * built parts by path to fill the dialog's fields and bind its buttons. The update, revert and
 * export sections lie over one another in the same frame, so the dialog is handed each one
 * separately to choose what shows. Node names are repeated in the tree, in Definition, in the
 * lookups and in the bindings, and must agree in all four.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The store-conversion dialog's look: the cream frame over a dimmed screen with its title, a close mark at
/// the top right, and one section per step (introduction, run, success, error, revert).
/// </summary>
public static class SettingStoreUpdateDialogTemplate
{
    /// <summary>
    /// Taken from the dialog class's own constant, so the template and the class cannot end up with
    /// different names.
    /// </summary>
    public const string Name = SettingStoreUpdateDialog.RESOURCE_NAME;

    private static readonly Vector2 Size = new(680f, 460f);

    // The buttons stand clear above the frame's inner line, an eighth of its height up from the bottom.
    private static readonly Vector2 ButtonAt = new(0f, 66f);
    /// <summary>
    /// Also sets the spacing of the Yes and No pair: their positions are 240 apart, at -120 and
    /// 120, which leaves a gap of 30 between buttons 210 wide. A wider button needs those offsets
    /// moved too.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(210f, 70f);

    /// <summary>
    /// Create is handed over as a method rather than called here. The paths start below the root,
    /// so all but "BlackArea" begin with "Frame/".
    /// </summary>
    public static TemplateDefinition Definition { get; } = new(Name, Create,
    [
        "BlackArea", "Frame/CloseButtonOnTopRight", "Frame/UpdateSection/IntroSection", "Frame/UpdateSection/UpdateButton",
        "Frame/UpdateSection/ProcessingSection/MessageText", "Frame/UpdateSection/ProcessingSection/StepText",
        "Frame/UpdateSection/SuccessSection/CloseOnCompleteButton", "Frame/UpdateSection/ErrorSection/ErrorText",
        "Frame/RevertSection/RevertIntroSection", "Frame/RevertSection/RevertCompleteSection",
        "Frame/RevertSection/RevertIntroSection/RevertYesButton", "Frame/RevertSection/RevertIntroSection/RevertNoButton",
        "Frame/RevertSection/RevertCompleteSection/RevertOkButton", "Frame/ExportSection",
    ]);

    /// <summary>
    /// The order matters: the parts can be looked up only after BuildTemplate has made them, and
    /// the bindings need the same built root.
    /// </summary>
    public static SceneObject Create()
    {
        // One text area shared by the sections. Where two or three lines share a section, "with"
        // copies it and changes only the position, so the processing lines keep its size and sit
        // at 50 and -20.
        var body = DialogLook.Body(new Vector2(0f, 20f), new Vector2(-190f, -230f));
        var root = DialogLook.Dialog(Name,
            [
                new SettingStoreUpdateDialog(),
                UiAnimators.Animator(UiAnimators.ConfirmDialog()),
                // The run the dialog starts finds its updater here.
                new SettingStoreUpdater(),
            ],
            DialogLook.BlackArea(animated: true),
            DialogLook.Frame(Size,
                DialogLook.Title("Title", "Update your progress"),
                new Node("CloseButtonOnTopRight")
                {
                    Rect = new RectPreset(Vector2.One, Vector2.One, Vector2.One, new Vector2(-34f, -34f), new Vector2(58f, 58f)),
                    Components = { new Image { Sprite = DialogLook.Art("button_round") }, new Button(), new ClickMessage() },
                    Children = { DialogLook.Text("Label", "\u00D7", RectPreset.Stretch(), 34, FontStyle.Bold, DialogLook.ButtonText) },
                },
                new Node("UpdateSection")
                {
                    Rect = RectPreset.Stretch(),
                    Children =
                    {
                        new Node("IntroSection")
                        {
                            // The Update button is a sibling of this section, not a child, so
                            // hiding the introduction does not hide the button. The dialog
                            // therefore gets a reference to each.
                            Rect = RectPreset.Stretch(),
                            Children = { DialogLook.Text("IntroText", "Your saved boards, times and settings move to a sturdier store. It takes a moment and nothing is lost.", body, 24, FontStyle.Normal, DialogLook.SoftInk) },
                        },
                        DialogLook.WideButton("UpdateButton", "Update", ButtonAt, ButtonSize),
                        new Node("ProcessingSection")
                        {
                            Rect = RectPreset.Stretch(),
                            Children =
                            {
                                DialogLook.Text("MessageText", "Updating", body with { Position = new Vector2(0f, 50f) }, 30, FontStyle.Bold, DialogLook.Ink),
                                DialogLook.Text("StepText", "This may take several minutes", body with { Position = new Vector2(0f, -20f) }, 22, FontStyle.Normal, DialogLook.SoftInk),
                            },
                        },
                        new Node("SuccessSection")
                        {
                            Rect = RectPreset.Stretch(),
                            Children =
                            {
                                DialogLook.Text("SuccessText", "Your progress has been updated.", body, 26, FontStyle.Normal, DialogLook.SoftInk),
                                DialogLook.WideButton("CloseOnCompleteButton", "Close", ButtonAt, ButtonSize),
                            },
                        },
                        new Node("ErrorSection")
                        {
                            Rect = RectPreset.Stretch(),
                            Children = { DialogLook.Text("ErrorText", "The update did not finish. Your progress is as it was; try again later.", body, 24, FontStyle.Normal, DialogLook.SoftInk) },
                        },
                    },
                },
                new Node("RevertSection")
                {
                    Rect = RectPreset.Stretch(),
                    Children =
                    {
                        new Node("RevertIntroSection")
                        {
                            // Unlike the Update button, Yes and No are children of their section,
                            // so they come and go with it and need no fields of their own, only
                            // bindings.
                            Rect = RectPreset.Stretch(),
                            Children =
                            {
                                DialogLook.Text("RevertText", "Go back to the store your progress was kept in before?", body, 24, FontStyle.Normal, DialogLook.SoftInk),
                                DialogLook.WideButton("RevertYesButton", "Yes", new Vector2(-120f, ButtonAt.Y), ButtonSize),
                                DialogLook.WideButton("RevertNoButton", "No", new Vector2(120f, ButtonAt.Y), ButtonSize),
                            },
                        },
                        new Node("RevertCompleteSection")
                        {
                            Rect = RectPreset.Stretch(),
                            Children =
                            {
                                DialogLook.Text("RevertDoneText", "Your progress is back in its earlier store.", body, 24, FontStyle.Normal, DialogLook.SoftInk),
                                DialogLook.WideButton("RevertOkButton", "OK", ButtonAt, ButtonSize),
                            },
                        },
                    },
                },
                new Node("ExportSection")
                {
                    Rect = RectPreset.Stretch(),
                    Children =
                    {
                        DialogLook.Text("HeaderText", "", body with { Position = new Vector2(0f, 70f) }, 26, FontStyle.Bold, DialogLook.Ink),
                        DialogLook.Text("MessageText", "", body, 22, FontStyle.Normal, DialogLook.SoftInk),
                        DialogLook.Text("StepText", "", body with { Position = new Vector2(0f, -50f) }, 20, FontStyle.Normal, DialogLook.SoftInk),
                    },
                })).BuildTemplate();
        // Found on the root because the component list given to DialogLook.Dialog contains it;
        // without that entry this would be null and the assignments below would throw.
        var dialog = root.GetComponent<SettingStoreUpdateDialog>()!;
        DialogLook.Animate(root, dialog);
        // Adds the frame's prefix, so "UpdateSection/IntroSection" is looked up as
        // "Frame/UpdateSection/IntroSection". The exclamation mark only quiets the compiler: a
        // lookup that came back null would be stored in the field unnoticed.
        SceneObject Part(string path) => root.FindChild("Frame/" + path)!;
        // For the lines whose wording the dialog can change: it hands over the Text component
        // instead of the object. A null part fails here at once, as GetComponent is called on it.
        Text TextOf(string path) => Part(path).GetComponent<Text>()!;
        dialog.updateSection = Part("UpdateSection");
        dialog.introSection = Part("UpdateSection/IntroSection");
        // This field takes the whole object, not its Text, so it goes through Part although its
        // name ends like the text fields.
        dialog.introText = Part("UpdateSection/IntroSection/IntroText");
        dialog.updateButton = Part("UpdateSection/UpdateButton");
        dialog.processingSection = Part("UpdateSection/ProcessingSection");
        // "MessageText" and "StepText" exist under both the processing and the export section, so
        // the section must be part of the path.
        dialog.processingMessageText = TextOf("UpdateSection/ProcessingSection/MessageText");
        dialog.processingStepText = TextOf("UpdateSection/ProcessingSection/StepText");
        dialog.successSection = Part("UpdateSection/SuccessSection");
        dialog.closeOnCompleteButton = Part("UpdateSection/SuccessSection/CloseOnCompleteButton");
        dialog.errorSection = Part("UpdateSection/ErrorSection");
        dialog.updateErrorText = TextOf("UpdateSection/ErrorSection/ErrorText");
        // The revert side has two levels: the outer section holds the question and the completion
        // page, and a page can be seen only while the outer section is active too.
        dialog.revertSection = Part("RevertSection");
        dialog.revertIntroSection = Part("RevertSection/RevertIntroSection");
        dialog.revertCompleteSection = Part("RevertSection/RevertCompleteSection");
        dialog.exportSection = Part("ExportSection");
        // The three export lines are built with empty text, so this section shows no words until
        // they are written through these fields.
        dialog.exportProcessingHeaderText = TextOf("ExportSection/HeaderText");
        dialog.exportProcessingMessageText = TextOf("ExportSection/MessageText");
        dialog.exportProcessingStepText = TextOf("ExportSection/StepText");
        // Sits directly under the frame, outside the sections, so switching between sections
        // leaves it alone and it needs its own reference to be hidden.
        dialog.closeButtonOnTopRight = Part("CloseButtonOnTopRight");
        // These paths start at the root and so spell out "Frame/", which Part adds by itself. Each
        // button is tied to a method by name, and nameof makes a removed or renamed method a
        // compile error.
        DialogLook.Bind(root,
            ("Frame/CloseButtonOnTopRight", nameof(SettingStoreUpdateDialog.OnCloseButtonClicked)),
            ("Frame/UpdateSection/SuccessSection/CloseOnCompleteButton", nameof(SettingStoreUpdateDialog.OnUpdateCompleteCloseButtonClicked)),
            ("Frame/UpdateSection/UpdateButton", nameof(SettingStoreUpdateDialog.OnStartButtonClicked)),
            ("Frame/RevertSection/RevertIntroSection/RevertYesButton", nameof(SettingStoreUpdateDialog.OnRevertYesButtonClicked)),
            ("Frame/RevertSection/RevertIntroSection/RevertNoButton", nameof(SettingStoreUpdateDialog.OnRevertNoButtonClicked)),
            ("Frame/RevertSection/RevertCompleteSection/RevertOkButton", nameof(SettingStoreUpdateDialog.OnRevertCompletePostScreenOkButtonClicked)));
        return root;
    }
}
