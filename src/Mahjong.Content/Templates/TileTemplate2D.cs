using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.Templates;

/// <summary>
/// The 2D tile template every board's tiles are copied from: a body, a face with its shadow, the two
/// selection overlays, the highlight marker and the "Dimensions" and "Offset" boxes that give its sizes.
/// </summary>
public static class TileTemplate2D
{
    public const string Name = "TileController2D";

    /// <summary>Tile width and height in world units.</summary>
    public static readonly Vector2 Size = new(40f, 50f);

    /// <summary>The area the face picture is fitted into.</summary>
    public static readonly Vector2 FaceSize = new(34f, 44f);

    /// <summary>How far each higher layer is shifted up and to the left.</summary>
    public static readonly Vector2 Offset = new(4f, 4f);

    public static TemplateDefinition Definition { get; } = new(
        Name,
        Create,
        ["Tile", "ImageShadow", "Image", "SelectedOverlay", "CantBeSelectedOverlay", "Highlighter", "Dimensions", "Offset", "FaceDimensions"]);

    public static SceneObject Create() => ReadyForCopies(new Node(Name)
    {
        Components =
        {
            new TileController2D
            {
                initialNormalColor = Color.White,
                initialDarkColor = new Color(0.55f, 0.55f, 0.55f),
                canBeMovedColor1 = new Color(0.6f, 0.95f, 0.6f),
                canBeMovedColor2 = new Color(0.85f, 1f, 0.85f),
            },
        },
        Children =
        {
            Sprite("Tile"),
            new Node("ImageShadow")
            {
                Position = new Vector3(1.5f, -1.5f, 0f),
                Components = { new SpriteRenderer { Color = new Color(0f, 0f, 0f, 0.35f) } },
            },
            Sprite("Image"),
            Sprite("SelectedOverlay", new Color(0.6f, 1f, 0.6f, 0.5f)),
            Sprite("CantBeSelectedOverlay", new Color(1f, 0.5f, 0.5f, 0.5f)),
            // Hidden and switched off as the tile leaves them when it is created, so a copy starts that way.
            new Node("Highlighter") { Active = false, Components = { new TileHighlighter() } },
            Box("Dimensions", Size),
            Box("Offset", Offset),
            Box("FaceDimensions", FaceSize),
        },
    }.BuildTemplate());

    // A board copies its tiles by the hundred: the next board's tiles are the last board's objects again, and
    // every copy starts with the parts the template found for it.
    private static SceneObject ReadyForCopies(SceneObject template)
    {
        template.ReuseCopies = true;
        template.GetComponent<TileController2D>()!.ResolveParts();
        return template;
    }

    private static Node Sprite(string name, Color? color = null) =>
        new(name) { Components = { new SpriteRenderer { Color = color ?? Color.White } } };

    private static Node Box(string name, Vector2 size) =>
        new(name) { Active = false, Components = { new BoxCollider2D { Size = size, Enabled = false } } };
}
