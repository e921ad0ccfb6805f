/*
 * Builds a general message dialog whose title and message start empty. Create builds the tree
 * first, then hands the two Text components to TextPopupDialog, through which the words can be
 * filled in for each use.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>A message with a title in the cream frame over a dimmed screen, closed by its button.</summary>
public static class TextDialogTemplate
{
    public const string Name = "TextDialog";

    private static readonly Vector2 Size = new(620f, 420f);

    public static TemplateDefinition Definition { get; } = new(Name, Create, ["BlackArea", "Frame/TitleText", "Frame/Text", "Frame/CloseButton"]);

    public static SceneObject Create()
    {
        // The two empty strings are the title and the message; only the button's "Close" is fixed
        // here.
        var root = DialogLook.Dialog(Name,
            [new TextPopupDialog(), UiAnimators.Animator(UiAnimators.ConfirmDialog())],
            DialogLook.BlackArea(animated: true),
            DialogLook.MessageFrame(Size, "", "", 25, new Vector2(0f, 10f), new Vector2(-170f, -240f), "Close")).BuildTemplate();
        var dialog = root.GetComponent<TextPopupDialog>()!;
        DialogLook.Animate(root, dialog);
        // The names "TitleText" and "Text" are not set in this class but come from MessageFrame,
        // so a rename there breaks these lookups.
        dialog.titleText = root.FindChild("Frame/TitleText")!.GetComponent<Text>();
        dialog.messageText = root.FindChild("Frame/Text")!.GetComponent<Text>();
        DialogLook.Bind(root, ("Frame/CloseButton", nameof(TextPopupDialog.OnCloseButtonClicked)));
        return root;
    }
}
