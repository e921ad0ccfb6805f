/*
 * Builds the no-internet overlay on a canvas of its own, sorted 50 above the dialogs' order.
 * Create describes the tree, builds it, and only then gives the controller its scaler and binds
 * the button, because both are looked up on the built object.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>The no-internet overlay: a dimmed screen and a frame that says the page could not be reached, closed by its button.</summary>
public static class NoInternetErrorCanvasTemplate
{
    public const string Name = "NoInternetErrorCanvasController";

    private static readonly Vector2 Size = new(520f, 380f);

    /// <summary>
    /// These paths start below the root and repeat the child names, so renaming a child means
    /// changing them here as well.
    /// </summary>
    public static TemplateDefinition Definition { get; } = new(Name, Create, ["Frame/TitleText", "Frame/Text", "Frame/CloseButton"]);

    public static SceneObject Create()
    {
        var root = new Node(Name)
        {
            Components =
            {
                new Canvas { SortingOrder = DialogLook.DialogSortingOrder + 50 },
                new CanvasScaler { ReferenceResolution = new Vector2(600f, 800f), MatchWidthOrHeight = 0.5f },
                new NoInternetErrorCanvasController(),
            },
            Children =
            {
                new Node("Shade") { Rect = RectPreset.Stretch(), Components = { new Image { Color = Ui.Dimmer } } },
                DialogLook.MessageFrame(Size, "No connection",
                    "The page could not be loaded. Check that you are connected to the internet and try again.",
                    23, new Vector2(0f, 10f), new Vector2(-140f, -210f), "OK"),
            },
        }.BuildTemplate();
        // Relies on the controller being in the component list above.
        var overlay = root.GetComponent<NoInternetErrorCanvasController>()!;
        overlay.canvasScaler = root.GetComponent<CanvasScaler>();
        // The button is found by path and the method by name; nameof keeps the latter in step with
        // a rename.
        DialogLook.Bind(root, ("Frame/CloseButton", nameof(NoInternetErrorCanvasController.SelfDestruct)));
        return root;
    }
}
