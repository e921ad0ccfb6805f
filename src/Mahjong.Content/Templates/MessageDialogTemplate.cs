using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The slide-in message dialog, drawn in the world: it waits below the view (at its template place) and slides
/// to the world's origin when shown; its "OkButton" slides it out again. Sizes are world units for a camera
/// that shows 720 of them from top to bottom (a scene with another camera scales the copy); a screen narrower
/// than the dialog shrinks it to fit.
/// </summary>
public static class MessageDialogTemplate
{
    public const string Name = "MessageDialog";

    /// <summary>Where the dialog waits: below the view of a camera at the origin.</summary>
    public static readonly Vector3 HiddenPlace = new(0f, -900f, 0f);

    private const int Order = 500;

    private static readonly Vector2 FrameSize = new(620f, 360f);
    private static readonly Vector2 ButtonSize = new(200f, 64f);

    public static TemplateDefinition Definition { get; } = new(Name, Create, ["Frame", "Title", "Text", "OkButton", "OkButton/DownState", "OkButton/Text"]);

    public static SceneObject Create()
    {
        var root = new Node(Name)
        {
            Position = HiddenPlace,
            // A narrow screen shrinks it to its width.
            Components = { new MessageDialogController { useSlidingAnimation = true }, new FitWidthToScreen() },
            Children =
            {
                new Node("FitBounds") { Components = { new BoxCollider2D { Size = FrameSize + new Vector2(24f, 24f), Enabled = false } } },
                Picture("Frame", "dialog_frame", FrameSize, Vector3.Zero, Order),
                Words("Title", "", new Vector3(0f, 120f, 0f), 34, DialogLook.Ink, Order + 1),
                Words("Text", "", new Vector3(0f, 20f, 0f), 24, DialogLook.SoftInk, Order + 1),
                new Node("OkButton")
                {
                    Position = new Vector3(0f, -110f, 0f),
                    Components = { new BoxCollider2D { Size = ButtonSize }, new RubberButton { mLabel = "OK" } },
                    Children =
                    {
                        Picture("Face", "button_wide", ButtonSize, Vector3.Zero, Order + 2),
                        Picture("DownState", "button_wide_pressed", ButtonSize, Vector3.Zero, Order + 3),
                        Words("Text", "OK", Vector3.Zero, 26, DialogLook.ButtonText, Order + 4),
                    },
                },
            },
        }.BuildTemplate();
        root.FindChild("OkButton")!.GetComponent<RubberButton>()!.mButtonHandler = root.GetComponent<MessageDialogController>();
        return root;
    }

    /// <summary>A picture stretched to <paramref name="size"/> world units (a plain rectangle's worth where the picture is missing).</summary>
    private static Node Picture(string name, string picture, Vector2 size, Vector3 at, int order)
    {
        var sprite = DialogLook.Art(picture);
        var natural = sprite?.Size ?? Vector2.One;
        return new Node(name)
        {
            Position = at,
            Scale = new Vector3(size.X / natural.X, size.Y / natural.Y, 1f),
            Components = { new SpriteRenderer { Sprite = sprite, Color = sprite is null ? Ui.FrameColor : Color.White, SortingOrder = order } },
        };
    }

    private static Node Words(string name, string value, Vector3 at, int size, Color color, int order) => new(name)
    {
        Position = at,
        Components =
        {
            new TextMesh
            {
                Text = value, FontSize = size, CharacterSize = 10f, Anchor = TextAnchor.MiddleCenter,
                Alignment = TextMeshAlignment.Center, Color = color, SortingOrder = order,
            },
        },
    };
}
