using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;

namespace Mahjong.Content.Templates;

/// <summary>
/// The please-wait cover while a full-screen ad is prepared: a dimmed screen that takes every press, a card with the
/// message and "Please wait", and a close button that appears after a while. Over the dialogs, under the logo cover.
/// </summary>
public static class InterstitialWaitCanvasTemplate
{
    public const string Name = InterstitialWaitCanvas.RESOURCE_NAME;
    public const int SortingOrder = 950;

    public static TemplateDefinition Definition { get; } = new(Name, Create, ["Panel/Card/Message", "Panel/Card/WaitMessage", "Panel/Card/CloseButton"]);

    public static SceneObject Create()
    {
        var overlay = new InterstitialWaitCanvas();
        var message = new Text { Value = "", FontSize = 26, Alignment = TextAnchor.MiddleCenter, Color = DialogLook.SoftInk, RaycastTarget = false };
        var wait = new Text { Value = "Please wait", FontSize = 34, FontStyle = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter, Color = DialogLook.Ink, RaycastTarget = false };
        var root = Ui.Canvas(Name, DialogLook.Reference, SortingOrder,
            Ui.Panel("Panel", RectPreset.Stretch(), Ui.Dimmer,
                Ui.Panel("Card", RectPreset.Centre(new Vector2(460f, 250f)), Ui.FrameColor,
                    new Node("Message") { Rect = RectPreset.Centre(new Vector2(420f, 60f), new Vector2(0f, 70f)), Components = { message } },
                    new Node("WaitMessage") { Rect = RectPreset.Centre(new Vector2(420f, 60f), new Vector2(0f, 10f)), Components = { wait } },
                    Ui.Button("CloseButton", "Close", RectPreset.Centre(new Vector2(220f, 64f), new Vector2(0f, -75f)), overlay.OnCloseButtonClicked))));
        root.Components.Add(overlay);
        var built = root.BuildTemplate();
        overlay.panel = built.FindChild("Panel");
        overlay.closeButton = built.FindChild("Panel/Card/CloseButton");
        overlay.messageTextField = message;
        overlay.waitMessageTextField = wait;
        return built;
    }
}
