using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;

namespace Mahjong.Content.Templates;

/// <summary>
/// The please-wait cover while a full-screen ad is prepared: a dimmed screen that takes every press, the dialog frame
/// with the message and "Please wait", and a close button that appears after a while. Over the dialogs, under the
/// logo cover.
/// </summary>
public static class InterstitialWaitCanvasTemplate
{
    public const string Name = InterstitialWaitCanvas.RESOURCE_NAME;
    public const int SortingOrder = 950;
    private const string CardPath = "Panel/" + UiAnimators.FramePath;

    public static TemplateDefinition Definition { get; } =
        new(Name, Create, [CardPath + "/Message", CardPath + "/WaitMessage", CardPath + "/CloseButton"]);

    public static SceneObject Create()
    {
        var overlay = new InterstitialWaitCanvas();
        var root = Ui.Canvas(Name, DialogLook.Reference, SortingOrder,
            Ui.Panel("Panel", RectPreset.Stretch(), Ui.Dimmer,
                DialogLook.Frame(new Vector2(480f, 300f),
                    DialogLook.Text("Message", "", RectPreset.Centre(new Vector2(400f, 50f), new Vector2(0f, 80f)), 26, FontStyle.Normal, DialogLook.SoftInk),
                    DialogLook.Text("WaitMessage", "Please wait", RectPreset.Centre(new Vector2(400f, 60f), new Vector2(0f, 20f)), 34, FontStyle.Bold, DialogLook.Ink),
                    DialogLook.WideButton("CloseButton", "Close"))));
        root.Components.Add(overlay);
        var built = root.BuildTemplate();
        DialogLook.Bind(built, (CardPath + "/CloseButton", nameof(InterstitialWaitCanvas.OnCloseButtonClicked)));
        overlay.panel = built.FindChild("Panel");
        overlay.closeButton = built.FindChild(CardPath + "/CloseButton");
        overlay.messageTextField = built.FindChild(CardPath + "/Message")!.GetComponent<Text>();
        overlay.waitMessageTextField = built.FindChild(CardPath + "/WaitMessage")!.GetComponent<Text>();
        return built;
    }
}
