using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>The pieces the title's boards are written from: buttons that report to a handler by their name, round icons and the framed board.</summary>
internal static class TitleLook
{
    public static readonly Color Gold = new(0.98f, 0.86f, 0.5f);

    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    public static Sprite? Art(string name) => Resources.Load<Sprite>("UI/" + name);

    /// <summary>
    /// A wide green button whose press reports to <paramref name="handler"/> as the toolkit's button named
    /// <paramref name="name"/> (the handler tells them apart by name), with a centred bold label.
    /// </summary>
    public static Node Button(string name, string label, RectPreset rect, IButtonHandler handler, int fontSize = 28, params Node[] extra) =>
        Button(name, label, rect, new GenericButton { mButtonHandler = handler }, fontSize, extra);

    /// <summary>As above, reporting as <paramref name="relay"/>, which a controller may hold.</summary>
    public static Node Button(string name, string label, RectPreset rect, GenericButton relay, int fontSize = 28, params Node[] extra)
    {
        var node = Pressable(name, rect, relay, Art("button_wide"), Ui.ButtonColor);
        node.Children.Add(new Node("Label")
        {
            Rect = RectPreset.Stretch(),
            Components = { new Text { Value = label, FontSize = fontSize, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
        });
        node.Children.AddRange(extra);
        return node;
    }

    /// <summary>A round green button with an icon on it.</summary>
    public static Node Icon(string name, string icon, RectPreset rect, GenericButton relay)
    {
        var node = Pressable(name, rect, relay, Art("button_round"), Ui.ButtonColor);
        node.Children.Add(new Node("Icon") { Rect = RectPreset.Stretch(14f), Components = { new Image { Sprite = Art(icon), PreserveAspect = true, RaycastTarget = false } } });
        return node;
    }

    /// <summary>A pressable rectangle: the engine's button takes the press and hands it to the handler with the button of this name.</summary>
    public static Node Pressable(string name, RectPreset rect, GenericButton relay, Sprite? picture, Color fallback)
    {
        var button = new Button();
        button.OnClick.AddListener(() => relay.mButtonHandler?.HandleButtonClick(relay));
        return new Node(name)
        {
            Rect = rect,
            Components = { new Image { Sprite = picture, Color = picture is null ? fallback : Color.White }, button, relay },
        };
    }

    /// <summary>The cream frame over the whole board less <paramref name="inset"/>, its border kept whatever its size.</summary>
    public static Node Frame(float inset, params Node[] children)
    {
        var frame = new Node("Frame") { Rect = RectPreset.Stretch(inset), Children = { Tutorial.SlicedFrame.Create("Picture", Art("dialog_frame"), 40f, 26f, Ui.FrameColor) } };
        frame.Children.AddRange(children);
        return frame;
    }

    public static Node Text(string name, string value, RectPreset rect, int size, Color color, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter) => new(name)
    {
        Rect = rect,
        Components = { new Text { Value = value, FontSize = size, FontStyle = style, Color = color, Alignment = alignment, RaycastTarget = false } },
    };

    /// <summary>A stretch along the top of its parent, <paramref name="fromTop"/> down and <paramref name="height"/> high, less <paramref name="side"/> at each side.</summary>
    public static RectPreset Band(float fromTop, float height, float side = 0f) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -fromTop), new Vector2(-2f * side, height));

    /// <summary>A place of <paramref name="size"/> with its top centre at <paramref name="position"/> under the parent's top centre.</summary>
    public static RectPreset TopCentre(Vector2 position, Vector2 size) =>
        new(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, size);

    public static RectPreset TopLeft(Vector2 position, Vector2 size) =>
        new(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), position, size);
}
