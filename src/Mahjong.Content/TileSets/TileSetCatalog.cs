using System.Globalization;
using System.Numerics;
using Mahjong.Content.Art;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.TileSets;

/// <summary>
/// The shipped tile sets and the geometry their pictures share: 42 faces per set in one atlas (34 suits and
/// honours, then the four seasons and the four plants, each two-picture name standing once per picture), one
/// tile body whose pivot is the centre of its top surface, and one face overlay.
/// </summary>
public static class TileSetCatalog
{
    public const string ResourcePrefix = "TileSetLumivale";

    public const int FaceWidth = 102;
    public const int FaceHeight = 132;
    public const int Gutter = 2;
    public const int Columns = 7;

    /// <summary>Picture pixels per world unit of faces and bodies (the tile is 40 by 50 units).</summary>
    public const float PixelsPerUnit = 3f;

    /// <summary>
    /// The body picture spans these world units around the centre of the top surface (x right, y up): the top
    /// surface, the edge below and to the right that shows the tile's thickness, and the shadow beyond it.
    /// </summary>
    public const float BodyLeft = -20f, BodyRight = 28f, BodyBottom = -34f, BodyTop = 24f;

    /// <summary>Half the top surface, and the thickness the edge shows (the layer offset).</summary>
    public static readonly Vector2 TopHalfSize = new(18f, 23f);
    public const float EdgeDepth = 4f;

    public static IReadOnlyList<TileSetInfo> Sets { get; } =
    [
        new(1, "classic", "Classic", 2f),
        new(2, "contrast", "High contrast", 1f),
        new(3, "jade", "Jade", 2f),
        new(4, "ink", "Ink", 2f),
    ];

    /// <summary>Face names in face-index order; each two-picture name stands twice per pair, never last alone.</summary>
    public static IReadOnlyList<string> FaceNames { get; } = BuildNames();

    public static int Rows => (FaceNames.Count + Columns - 1) / Columns;

    public static int AtlasWidth => Columns * (FaceWidth + (2 * Gutter));

    public static int AtlasHeight => Rows * (FaceHeight + (2 * Gutter));

    public static int BodyWidth => (int)MathF.Round((BodyRight - BodyLeft) * PixelsPerUnit);

    public static int BodyHeight => (int)MathF.Round((BodyTop - BodyBottom) * PixelsPerUnit);

    /// <summary>The top-left pixel of face <paramref name="index"/> in its atlas (rows from the top).</summary>
    public static (int X, int Y) FaceOrigin(int index) =>
        (((index % Columns) * (FaceWidth + (2 * Gutter))) + Gutter, ((index / Columns) * (FaceHeight + (2 * Gutter))) + Gutter);

    public static TileSetInfo? Find(string resourceName) => Sets.FirstOrDefault(s => s.ResourceName == resourceName);

    /// <summary>The glow around the top surface that the selection overlays show, tinted by their colour; shared by every set.</summary>
    public const string SelectionPath = "tilesets/selection.png";

    /// <summary>Gives the tile template's selected and cannot-be-selected overlays the selection glow, aligned with the body.</summary>
    public static void DressOverlays(ResourceRegistry registry, TileController2D template)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(template);
        ArtPictures.RegisterTexture(registry, SelectionPath);
        var sprite = new Sprite("selection", ArtPictures.TextureId(SelectionPath), new Rect(0f, 0f, BodyWidth, BodyHeight), BodyPivot, PixelsPerUnit, BodyWidth, BodyHeight);
        foreach (var name in (string[])["SelectedOverlay", "CantBeSelectedOverlay"])
        {
            if (template.SceneObject.FindChild(name)?.GetComponent<SpriteRenderer>() is { } overlay)
            {
                overlay.Sprite = sprite;
            }
        }
    }

    private static Vector2 BodyPivot => new(-BodyLeft / (BodyRight - BodyLeft), -BodyBottom / (BodyTop - BodyBottom));

    /// <summary>Registers every set as a resource under its name; pictures are decoded on first use.</summary>
    public static void Register(ResourceRegistry registry, Func<TileController?> tileTemplate)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var set in Sets)
        {
            ArtPictures.RegisterTexture(registry, set.AtlasPath);
            ArtPictures.RegisterTexture(registry, set.BodyPath);
            ArtPictures.RegisterTexture(registry, set.OverlayPath);
            var info = set;
            registry.Register(set.ResourceName, () => Build(info, tileTemplate()));
        }
    }

    /// <summary>The set as an object carrying its face names and its pictures.</summary>
    public static TileSpritesSet Build(TileSetInfo set, TileController? tileTemplate)
    {
        ArgumentNullException.ThrowIfNull(set);
        var holder = SceneObject.CreateTemplate(set.ResourceName);
        holder.AddComponent<TileNames>().names = [.. FaceNames];
        var sprites = holder.AddComponent<TileSpritesSet>();
        sprites.paddingPixels = set.PaddingPixels;
        sprites.sprites = [.. FaceNames.Select((_, i) => (Sprite?)FaceSprite(set, i))];
        sprites.tileSprites =
        [
            new Sprite(set.ResourceName + "/body", ArtPictures.TextureId(set.BodyPath), new Rect(0f, 0f, BodyWidth, BodyHeight), BodyPivot, PixelsPerUnit, BodyWidth, BodyHeight),
        ];
        sprites.bgrSprites = [Sprite.WholeTexture(set.ResourceName + "/overlay", ArtPictures.TextureId(set.OverlayPath), FaceWidth, FaceHeight, PixelsPerUnit)];
        sprites.tileControllerPrefab = tileTemplate;
        sprites.allowUpscaleTileFace = false;
        return sprites;
    }

    private static Sprite FaceSprite(TileSetInfo set, int index)
    {
        var (x, top) = FaceOrigin(index);
        var rect = new Rect(x, AtlasHeight - top - FaceHeight, FaceWidth, FaceHeight);
        var name = set.ResourceName + "/" + FaceNames[index] + "_" + index.ToString("00", CultureInfo.InvariantCulture);
        return new Sprite(name, ArtPictures.TextureId(set.AtlasPath), rect, new Vector2(0.5f, 0.5f), PixelsPerUnit, AtlasWidth, AtlasHeight);
    }

    private static List<string> BuildNames()
    {
        var names = new List<string>();
        foreach (var suit in (string[])["bamboo", "circle", "character"])
        {
            for (var n = 1; n <= 9; n++)
            {
                names.Add(suit + n.ToString(CultureInfo.InvariantCulture));
            }
        }
        names.AddRange(["east", "south", "west", "north", "red", "green", "white"]);
        names.AddRange(Enumerable.Repeat("season", 4));
        names.AddRange(Enumerable.Repeat("plant", 4));
        return names;
    }
}
