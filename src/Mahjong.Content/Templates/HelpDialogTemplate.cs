/*
 * Builds the how-to-play dialog from ready-made DialogLook pieces with its text fixed at build
 * time, so after BuildTemplate only the close button is left to bind.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>How to play, in the cream frame over a dimmed screen: it comes in and goes out by its animator's "Running".</summary>
public static class HelpDialogTemplate
{
    public const string Name = "HelpDialog";

    public const string HowToPlay =
        "Take the tiles off the board in matching pairs.\n\nA tile is free when nothing lies on it and its left or right side is open. "
        + "Tap two free tiles with the same face to match them.\n\nStuck? A hint shows a pair; a shuffle deals the tiles again.";

    private static readonly Vector2 Size = new(700f, 540f);

    /// <summary>
    /// The listed paths include parts made inside DialogLook.MessageFrame, so they depend on the
    /// names that helper gives its nodes.
    /// </summary>
    public static TemplateDefinition Definition { get; } = new(Name, Create, ["BlackArea", "Frame/TitleText", "Frame/Text", "Frame/CloseButton"]);

    public static SceneObject Create()
    {
        // The dimmed area is asked for without its own animation here.
        var root = DialogLook.Dialog(Name,
            [UiAnimators.Animator(UiAnimators.RunningDialog()), new HelpDialog()],
            DialogLook.BlackArea(animated: false),
            DialogLook.MessageFrame(Size, "How to play", HowToPlay, 22, new Vector2(0f, 16f), new Vector2(-140f, -230f), "Got it")).BuildTemplate();
        // The close button calls Hide on the dialog directly; the path must exist in the built
        // tree, so this follows BuildTemplate.
        DialogLook.Bind(root, ("Frame/CloseButton", nameof(HelpDialog.Hide)));
        return root;
    }
}
