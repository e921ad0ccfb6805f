using System.Numerics;
using Mahjong.Content.Kit;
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
        var root = new Node(Name)
        {
            Components =
            {
                new Canvas { SortingOrder = 800 },
                new CanvasScaler { ReferenceResolution = DialogLook.Reference, MatchWidthOrHeight = 0.5f },
                new TextPopupDialog(),
                UiAnimators.Animator(UiAnimators.ConfirmDialog()),
            },
            Children =
            {
                DialogLook.BlackArea(animated: true),
                DialogLook.Frame(Size,
                    DialogLook.Title("TitleText", ""),
                    DialogLook.Text("Text", "", new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(-140f, -240f)), 25, FontStyle.Normal, DialogLook.SoftInk),
                    DialogLook.WideButton("CloseButton", "Close", new Vector2(0f, 56f), new Vector2(210f, 70f))),
            },
        }.BuildTemplate();
        var dialog = root.GetComponent<TextPopupDialog>()!;
        DialogLook.Animate(root, dialog);
        dialog.titleText = root.FindChild("Frame/TitleText")!.GetComponent<Text>();
        dialog.messageText = root.FindChild("Frame/Text")!.GetComponent<Text>();
        DialogLook.Bind(root, ("Frame/CloseButton", nameof(TextPopupDialog.OnCloseButtonClicked)));
        return root;
    }
}
