using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Content.Kit;

/// <summary>
/// The interface pieces screens and dialogs are written from, each a <see cref="Node"/> that takes its
/// children, so that a whole dialog reads as one expression.
/// </summary>
public static class Ui
{
    /// <summary>The dimmed backdrop behind a dialog.</summary>
    public static readonly Color Dimmer = new(0f, 0f, 0f, 0.6f);

    public static readonly Color FrameColor = new(0.96f, 0.94f, 0.88f);

    public static readonly Color ButtonColor = new(0.25f, 0.45f, 0.3f);

    /// <summary>The dark brown of titles and text on the cream frame.</summary>
    public static readonly Color Ink = new(0.28f, 0.18f, 0.08f);

    /// <summary>An interface picture of the content ("UI/" + name); none where it is not registered (a bare test engine).</summary>
    private static Sprite? Art(string name) => Resources.Load<Sprite>("UI/" + name);

    /// <summary>A screen canvas scaled from <paramref name="referenceResolution"/>, drawn in <paramref name="sortingOrder"/>.</summary>
    public static Node Canvas(string name, Vector2 referenceResolution, int sortingOrder = 0, params Node[] children) => new(name)
    {
        Components =
        {
            new Canvas { SortingOrder = sortingOrder },
            new CanvasScaler { ReferenceResolution = referenceResolution, MatchWidthOrHeight = 0.5f },
        },
        Children = [.. children],
    };

    public static Node Text(string name, string value, RectPreset rect, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null) => new(name)
    {
        Rect = rect,
        Components = { new Text { Value = value, FontSize = fontSize, Alignment = alignment, Color = color ?? Color.Black, RaycastTarget = false } },
    };

    public static Node Image(string name, RectPreset rect, Sprite? sprite = null, Color? color = null) => new(name)
    {
        Rect = rect,
        Components = { new Image { Sprite = sprite, Color = color ?? Color.White } },
    };

    /// <summary>A coloured rectangle that holds other pieces.</summary>
    public static Node Panel(string name, RectPreset rect, Color color, params Node[] children) => new(name)
    {
        Rect = rect,
        Components = { new Image { Color = color } },
        Children = [.. children],
    };

    /// <summary>A pressable rectangle with a centred label (its child "Label").</summary>
    public static Node Button(string name, string label, RectPreset rect, Action? onClick = null, int fontSize = 24)
    {
        var button = new Button();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        var art = Art("button_wide");
        return new Node(name)
        {
            Rect = rect,
            Components = { new Image { Sprite = art, Color = art is null ? ButtonColor : Color.White }, button },
            Children =
            {
                new Node("Label")
                {
                    Rect = RectPreset.Stretch(),
                    Components = { new Text { Value = label, FontSize = fontSize, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
                },
            },
        };
    }

    /// <summary>
    /// A dialog: a backdrop over the whole parent that takes every press, and on it a centred frame of
    /// <paramref name="size"/> with the title ("Title") along its top, the body ("Body") and the buttons along
    /// its bottom ("Buttons").
    /// </summary>
    public static Node DialogFrame(string name, string title, Vector2 size, Node[] body, params Node[] buttons) => new(name)
    {
        Rect = RectPreset.Stretch(),
        Components = { new Image { Color = Dimmer } },
        Children =
        {
            // The frame's picture draws its inner line about a tenth of its height in from the top, an eighth from the
            // bottom and a ninth of its width in from each side: title, body and buttons keep inside it.
            new Node("Frame")
            {
                Rect = RectPreset.Centre(size),
                Components = { new Image { Sprite = Art("dialog_frame"), Color = Art("dialog_frame") is null ? FrameColor : Color.White } },
                Children =
                {
                    new Node("Title")
                    {
                        Rect = new RectPreset(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -(size.Y * 0.1f + 8f)), new Vector2(-2f * (size.X * 0.11f + 12f), size.Y * 0.16f)),
                        Components = { new Text { Value = title, FontSize = 28, FontStyle = FontStyle.Bold, Color = Ink, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } },
                    },
                    new Node("Body") { Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(-2f * (size.X * 0.11f + 16f), -size.Y * 0.5f)), Children = [.. body] },
                    new Node("Buttons") { Rect = new RectPreset(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, size.Y * 0.12f + 10f), new Vector2(-2f * (size.X * 0.11f + 12f), size.Y * 0.2f)), Children = [.. buttons] },
                },
            },
        },
    };
}
