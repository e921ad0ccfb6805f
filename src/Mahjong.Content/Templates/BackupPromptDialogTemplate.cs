using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The backup prompt: the cream frame over a dimmed screen with the prompt's message and a Yes and a No
/// button. A screen places a copy (<see cref="CreateFor"/>), hands it to its <see cref="UIEvents"/> and shows
/// it through <see cref="UIEvents.ShowBackupPromptDialog"/>.
/// </summary>
public static class BackupPromptDialogTemplate
{
    public const string Name = "BackupPromptDialog";

    private static readonly Vector2 Size = new(660f, 540f);
    private static readonly Vector2 ButtonSize = new(200f, 70f);

    public static TemplateDefinition Definition { get; } = new(Name, Create, ["BlackArea", "Frame/TitleText", "Frame/Text", "Frame/YesButton", "Frame/NoButton"]);

    public static SceneObject Create()
    {
        var root = DialogLook.Dialog(Name,
            [new BackupPromptDialog(), UiAnimators.Animator(UiAnimators.ConfirmDialog())],
            DialogLook.BlackArea(animated: true),
            DialogLook.Frame(Size,
                DialogLook.Title("TitleText", "Back up?"),
                DialogLook.Text("Text", "", DialogLook.Body(new Vector2(0f, 34f), new Vector2(-170f, -250f)), 21, FontStyle.Normal, DialogLook.SoftInk),
                DialogLook.WideButton("YesButton", "Yes", new Vector2(-120f, 76f), ButtonSize),
                DialogLook.WideButton("NoButton", "No", new Vector2(120f, 76f), ButtonSize))).BuildTemplate();
        var dialog = root.GetComponent<BackupPromptDialog>()!;
        DialogLook.Animate(root, dialog);
        dialog.messageTextField = root.FindChild("Frame/Text")!.GetComponent<Text>();
        dialog.yesButton = root.FindChild("Frame/YesButton");
        dialog.noButton = root.FindChild("Frame/NoButton");
        DialogLook.Bind(root, ("Frame/YesButton", nameof(BackupPromptDialog.OnYesButtonClicked)), ("Frame/NoButton", nameof(BackupPromptDialog.OnNoButtonClicked)));
        return root;
    }

    /// <summary>A live copy of the prompt reporting to <paramref name="events"/>, which shows it; none when the template is not registered.</summary>
    public static BackupPromptDialog? CreateFor(UIEvents events)
    {
        var template = Resources.Load<SceneObject>("Templates/" + Name);
        if (template is null)
        {
            return null;
        }
        var dialog = SceneObject.Instantiate(template).GetComponent<BackupPromptDialog>()!;
        dialog.uiEvents = events;
        events.backupPromptDialog = dialog.SceneObject;
        return dialog;
    }
}
