using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The title's confirm dialogs (leaving the game, the backup prompt, the thanks): a titled message in the cream
/// frame over a dimmed screen, grown in and out by its animator, each button handing its own object to the
/// shared dialogs' receiver.
/// </summary>
public static class TitlePromptTemplate
{
    private static readonly Vector2 Size = new(680f, 400f);

    /// <summary>
    /// A confirm dialog whose buttons (name and label) call <paramref name="receiver"/> with the pressed button's
    /// object; the last button is the back key's and the keys' first focus, the safe choice.
    /// </summary>
    public static Node Prompt(string name, string title, string message, Action<SceneObject?> receiver, params (string Name, string Label)[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var dialog = new ConfirmDialog
        {
            animator = UiAnimators.Animator(UiAnimators.ConfirmDialog()),
            blackAreaAnimator = UiAnimators.Animator(UiAnimators.BlackArea()),
        };
        // The row stands clear above the frame's inner line, an eighth of its height up from the bottom.
        var row = new Node("Buttons") { Rect = new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(buttons.Length * 230f - 20f, 70f)) };
        for (var i = 0; i < buttons.Length; i++)
        {
            var relay = new GenericButton();
            var press = new Button();
            press.OnClick.AddListener(() => receiver(relay.SceneObject));
            row.Children.Add(new Node(buttons[i].Name)
            {
                Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * 230f, 0f), new Vector2(210f, 70f)),
                Components = { new Image { Sprite = TitleLook.Art("button_wide"), Color = TitleLook.Art("button_wide") is null ? Ui.ButtonColor : Color.White }, press, relay },
                Children = { DialogLook.Text("Label", buttons[i].Label, RectPreset.Stretch(), 26, FontStyle.Bold, DialogLook.ButtonText) },
            });
        }
        var node = new Node(name)
        {
            Rect = RectPreset.Stretch(),
            Active = false,
            Components = { dialog, dialog.animator },
            Children =
            {
                new Node(UiAnimators.BlackAreaPath)
                {
                    Rect = RectPreset.Stretch(),
                    Components = { new CanvasGroup(), dialog.blackAreaAnimator, new BlackArea() },
                    Children = { new Node(UiAnimators.ShadePath) { Rect = RectPreset.Stretch(), Components = { new Image { Color = Ui.Dimmer } } } },
                },
                DialogLook.Frame(Size,
                    DialogLook.Title("TitleText", title),
                    DialogLook.Text("Text", message, DialogLook.Body(new Vector2(0f, 10f), new Vector2(-170f, -230f)), 24, FontStyle.Normal, DialogLook.SoftInk),
                    row),
            },
        };
        var names = buttons.Select(b => b.Name).ToArray();
        return GameScene.WithKeys(node, [names[^1]], names[^1], names);
    }
}
