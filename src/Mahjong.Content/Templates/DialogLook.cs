using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>The shared look of the interface templates: the frame, the wide button, the texts and their colours.</summary>
internal static class DialogLook
{
    public static readonly Vector2 Reference = new(1280f, 720f);

    public static readonly Color Ink = new(0.28f, 0.18f, 0.08f);

    public static readonly Color SoftInk = new(0.4f, 0.3f, 0.2f);

    public static readonly Color ButtonText = Color.White;

    /// <summary>Where dialogs draw: over the screens, under the toast.</summary>
    public const int DialogSortingOrder = 800;

    public static Sprite? Art(string name) => Resources.Load<Sprite>("UI/" + name);

    /// <summary>
    /// A dialog's root: a canvas in <see cref="DialogSortingOrder"/> scaled from <see cref="Reference"/>, then
    /// <paramref name="components"/> in their order, holding the children.
    /// </summary>
    public static Node Dialog(string name, Component[] components, params Node[] children) => new(name)
    {
        Components =
        [
            new Canvas { SortingOrder = DialogSortingOrder },
            new CanvasScaler { ReferenceResolution = Reference, MatchWidthOrHeight = 0.5f },
            .. components,
        ],
        Children = [.. children],
    };

    /// <summary>
    /// The frame of a titled message: the title ("TitleText"), the message ("Text", in the frame less
    /// <paramref name="inset"/>, moved by <paramref name="offset"/>) and one wide button ("CloseButton").
    /// </summary>
    public static Node MessageFrame(Vector2 size, string title, string message, int fontSize, Vector2 offset, Vector2 inset, string buttonLabel) =>
        Frame(size,
            Title("TitleText", title),
            Text("Text", message, Body(offset, inset), fontSize, FontStyle.Normal, SoftInk),
            WideButton("CloseButton", buttonLabel));

    /// <summary>A body text's place: the frame less <paramref name="inset"/>, moved by <paramref name="offset"/>.</summary>
    public static RectPreset Body(Vector2 offset, Vector2 inset) => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), offset, inset);

    /// <summary>The cream frame, stretched over <paramref name="size"/>, holding the children; its group lets an animator fade it as one.</summary>
    public static Node Frame(Vector2 size, params Node[] children) => new(UiAnimators.FramePath)
    {
        Rect = RectPreset.Centre(size),
        Components = { new Image { Sprite = Art("dialog_frame"), Color = Art("dialog_frame") is null ? Ui.FrameColor : Color.White }, new CanvasGroup() },
        Children = [.. children],
    };

    /// <summary>
    /// The dimmed area over the whole screen behind a dialog, which takes every press on the interface; with
    /// <paramref name="animated"/> it carries its own animator ("Running" fades it in and out).
    /// </summary>
    public static Node BlackArea(bool animated)
    {
        var node = new Node(UiAnimators.BlackAreaPath)
        {
            Rect = RectPreset.Stretch(),
            Components = { new CanvasGroup() },
            Children = { new Node(UiAnimators.ShadePath) { Rect = RectPreset.Stretch(), Components = { new Image { Color = Ui.Dimmer } } } },
        };
        if (animated)
        {
            node.Components.Add(UiAnimators.Animator(UiAnimators.BlackArea()));
            node.Components.Add(new BlackArea());
        }
        return node;
    }

    /// <summary>Hands a confirm dialog its animator (on the root, see <see cref="UiAnimators.ConfirmDialog"/>) and its dimmed area's.</summary>
    public static void Animate(SceneObject root, ConfirmDialog dialog)
    {
        dialog.animator = root.GetComponent<Animator>()!;
        dialog.blackAreaAnimator = root.FindChild(UiAnimators.BlackAreaPath)!.GetComponent<Animator>()!;
    }

    public static Node Title(string name, string value) =>
        Text(name, value, RectPreset.Top(60f, margin: 90f) with { Position = new Vector2(0f, -60f) }, 34, FontStyle.Bold, Ink);

    public static Node Text(string name, string value, RectPreset rect, int size, FontStyle style, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) => new(name)
    {
        Rect = rect,
        Components = { new Text { Value = value, FontSize = size, FontStyle = style, Color = color, Alignment = alignment, RaycastTarget = false } },
    };

    /// <summary>A wide button centred along the frame's bottom.</summary>
    public static Node WideButton(string name, string label) => WideButton(name, label, new Vector2(0f, 56f), new Vector2(210f, 70f));

    /// <summary>A wide green button with a bold label; <see cref="Bind"/> names what a press sends to the template's root.</summary>
    public static Node WideButton(string name, string label, Vector2 offset, Vector2 size) => new(name)
    {
        Rect = new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), offset, size),
        Components = { new Image { Sprite = Art("button_wide"), Color = Art("button_wide") is null ? Ui.ButtonColor : Color.White }, new Button(), new ClickMessage() },
        Children = { Text("Label", label, RectPreset.Stretch(), 26, FontStyle.Bold, ButtonText) },
    };

    /// <summary>Points every <see cref="ClickMessage"/> under <paramref name="root"/> named in <paramref name="bindings"/> at the root.</summary>
    public static void Bind(SceneObject root, params (string Path, string Method)[] bindings)
    {
        foreach (var (path, method) in bindings)
        {
            var relay = root.FindChild(path)?.GetComponent<ClickMessage>()
                ?? throw new InvalidOperationException("The template " + root.Name + " has no button at " + path + ".");
            relay.target = root;
            relay.methodName = method;
        }
    }
}
