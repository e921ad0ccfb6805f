/*
 * Builds the error popup as a reusable template. Create lays out the node tree through DialogLook,
 * turns it into a scene object with BuildTemplate, and only then looks up the parts by path to
 * fill the dialog's fields and bind its buttons. The title and message start empty, so the text
 * has to come through those fields. Node names, lookup paths and the list in Definition must
 * agree.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>The error popup: the title, the message, a close button and, in its own section, the offer to back up.</summary>
public static class ErrorPopupDialogTemplate
{
    public const string Name = "ErrorPopupDialog";

    private static readonly Vector2 Size = new(660f, 520f);
    private static readonly Vector2 ButtonSize = new(220f, 64f);

    /// <summary>
    /// Create is handed over as a delegate, and the paths repeat node names it gives out, so
    /// renaming a node means changing it here too.
    /// </summary>
    public static TemplateDefinition Definition { get; } = new(Name, Create, ["BlackArea", "Frame/TitleText", "Frame/Text", "Frame/CloseButton", "Frame/BackupSection/BackupButton"]);

    public static SceneObject Create()
    {
        var root = DialogLook.Dialog(Name,
            [new ErrorPopupDialog(), UiAnimators.Animator(UiAnimators.ConfirmDialog())],
            DialogLook.BlackArea(animated: true),
            DialogLook.Frame(Size,
                DialogLook.Title("TitleText", ""),
                DialogLook.Text("Text", "", DialogLook.Body(new Vector2(0f, 60f), new Vector2(-170f, -320f)), 20, FontStyle.Normal, DialogLook.SoftInk),
                new Node("BackupSection")
                {
                    Rect = RectPreset.Stretch(),
                    Children =
                    {
                        DialogLook.Text("Offer", "Back up your progress now to keep it safe.", new RectPreset(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 216f), new Vector2(-120f, 36f)), 22, FontStyle.Bold, DialogLook.Ink),
                        DialogLook.WideButton("BackupButton", "Back up", new Vector2(0f, 144f), ButtonSize),
                    },
                },
                DialogLook.WideButton("CloseButton", "Close", new Vector2(0f, 72f), ButtonSize))).BuildTemplate();
        var dialog = root.GetComponent<ErrorPopupDialog>()!;
        DialogLook.Animate(root, dialog);
        dialog.titleText = root.FindChild("Frame/TitleText")!.GetComponent<Text>();
        dialog.messageText = root.FindChild("Frame/Text")!.GetComponent<Text>();
        // The section node itself is kept, because it holds both the offer's text and its button.
        dialog.backupSection = root.FindChild("Frame/BackupSection");
        // nameof keeps the handler names right when a method is renamed; the paths are plain
        // strings and get no such help.
        DialogLook.Bind(root, ("Frame/CloseButton", nameof(ErrorPopupDialog.OnCloseButtonClicked)), ("Frame/BackupSection/BackupButton", nameof(ErrorPopupDialog.OnBackupButtonClicked)));
        return root;
    }
}
