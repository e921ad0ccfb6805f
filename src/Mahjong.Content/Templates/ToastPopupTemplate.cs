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

    /// <summary>The room at each side of the message: the band's rounded ends grow with its lines.</summary>
    private const float MessageSide = 36f;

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
                // As high as its message's lines, growing upwards: a long line (the debug notices name methods) wraps
                // and shows whole; a short one keeps the band's one-line height.
                new Node("Background")
                {
                    Rect = new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(560f, 72f)),
                    Components =
                    {
                        new Image { Sprite = DialogLook.Art("button_wide"), Color = new Color(0.12f, 0.12f, 0.14f, 0.92f) },
                        new Button(),
                        new ClickMessage(),
                        new VerticalLayoutGroup
                        {
                            Padding = new RectOffset(MessageSide, MessageSide, 22f, 22f),
                            ChildControlWidth = true,
                            ChildControlHeight = true,
                            ChildForceExpandWidth = true,
                        },
                        new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
                    },
                    Children =
                    {
                        DialogLook.Text("Message", "", RectPreset.Stretch(MessageSide), 24, FontStyle.Bold, new Color(1f, 0.97f, 0.9f)),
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
