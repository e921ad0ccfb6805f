using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Board;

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

    public static TileController2D Create()
    {
        var root = SceneObject.CreateTemplate(Name);
        var tile = root.AddComponent<TileController2D>();
        tile.initialNormalColor = Color.White;
        tile.initialDarkColor = new Color(0.55f, 0.55f, 0.55f);
        tile.canBeMovedColor1 = new Color(0.6f, 0.95f, 0.6f);
        tile.canBeMovedColor2 = new Color(0.85f, 1f, 0.85f);
        foreach (var name in (string[])["Tile", "ImageShadow", "Image", "SelectedOverlay", "CantBeSelectedOverlay"])
        {
            Child(root, name).AddComponent<SpriteRenderer>();
        }
        var shadow = root.FindChild("ImageShadow")!;
        shadow.Transform.LocalPosition = new Vector3(1.5f, -1.5f, 0f);
        shadow.GetComponent<SpriteRenderer>()!.Color = new Color(0f, 0f, 0f, 0.35f);
        root.FindChild("SelectedOverlay")!.GetComponent<SpriteRenderer>()!.Color = new Color(0.6f, 1f, 0.6f, 0.5f);
        root.FindChild("CantBeSelectedOverlay")!.GetComponent<SpriteRenderer>()!.Color = new Color(1f, 0.5f, 0.5f, 0.5f);
        Child(root, "Highlighter").AddComponent<TileHighlighter>();
        Child(root, "Dimensions").AddComponent<BoxCollider2D>().Size = Size;
        Child(root, "Offset").AddComponent<BoxCollider2D>().Size = Offset;
        Child(root, "FaceDimensions").AddComponent<BoxCollider2D>().Size = FaceSize;
        return tile;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = SceneObject.CreateTemplate(name);
        child.SetParent(parent, worldPositionStays: false);
        return child;
    }
}
