using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>The toast: a dark rounded band with a light message, low on the screen above everything; a tap ends it.</summary>
public static class ToastPopupTemplate
{
    public const string Name = Toast.RESOURCE_NAME;

    public static TemplateDefinition Definition { get; } = new(Name, Create, ["Background", "Background/Message"]);

    public static SceneObject Create()
    {
        var root = new Node(Name)
        {
            Components =
            {
                new Canvas { SortingOrder = 900 },
                new CanvasScaler { ReferenceResolution = DialogLook.Reference, MatchWidthOrHeight = 0.5f },
                new CanvasGroup { Alpha = 0f },
                new Animator(),
                new Toast(),
            },
            Children =
            {
                new Node("Background")
                {
                    Rect = new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(560f, 72f)),
                    Components = { new Image { Sprite = DialogLook.Art("button_wide"), Color = new Color(0.12f, 0.12f, 0.14f, 0.92f) }, new Button(), new ClickMessage() },
                    Children =
                    {
                        DialogLook.Text("Message", "", RectPreset.Stretch(18f), 24, FontStyle.Bold, new Color(1f, 0.97f, 0.9f)),
                    },
                },
            },
        }.BuildTemplate();
        var toast = root.GetComponent<Toast>()!;
        toast.backgroundTransform = root.FindChild("Background")!.GetComponent<RectTransform>();
        toast.messageTransform = root.FindChild("Background/Message")!.GetComponent<RectTransform>();
        toast.animator = root.GetComponent<Animator>();
        DialogLook.Bind(root, ("Background", nameof(Toast.OnClicked)));
        return root;
    }
}
