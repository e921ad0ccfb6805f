using System.Globalization;
using Mahjong.Engine;
using Mahjong.Game.Board;

namespace Mahjong.Content.TileSets;

/// <summary>
/// The placeholder tile set: the usual 42 face entries (34 suits and honours, then two-picture seasons and
/// plants) with plain placeholder face pictures, one tile body and no background overlay.
/// </summary>
public static class PlaceholderTileSet
{
    public const string Name = "TileSetPlaceholder";
    public const int FaceWidthPixels = 64;
    public const int FaceHeightPixels = 80;

    /// <summary>Face names in face-index order; each two-picture name stands twice per pair, never last alone.</summary>
    public static IReadOnlyList<string> FaceNames { get; } = BuildNames();

    /// <summary>The texture id of face picture <paramref name="index"/>.</summary>
    public static string FaceTextureId(int index) => Name + "/face_" + index.ToString("00", CultureInfo.InvariantCulture);

    public const string BodyTextureId = Name + "/body";

    /// <summary>Adds the tile-name and tile-set components to <paramref name="holder"/>, and its pictures to the registry.</summary>
    public static TileSpritesSet AddTo(SceneObject holder, TileController tileTemplate)
    {
        if (holder.Engine is { } engine)
        {
            RegisterTextures(ResourceRegistry.For(engine));
        }
        var names = holder.AddComponent<TileNames>();
        names.names = [.. FaceNames];
        var set = holder.AddComponent<TileSpritesSet>();
        set.paddingPixels = 0f;
        set.sprites = [.. FaceNames.Select((_, i) => (Sprite?)Sprite.WholeTexture(FaceTextureId(i), FaceTextureId(i), FaceWidthPixels, FaceHeightPixels, 2f))];
        set.tileSprites = [Sprite.WholeTexture(BodyTextureId, BodyTextureId, 80, 100, 2f)];
        set.bgrSprites = [];
        set.tileControllerPrefab = tileTemplate;
        set.allowUpscaleTileFace = false;
        return set;
    }

    /// <summary>Registers the face and body pictures, drawn on first use.</summary>
    public static void RegisterTextures(ResourceRegistry registry)
    {
        for (var i = 0; i < FaceNames.Count; i++)
        {
            var index = i;
            registry.RegisterTexture(FaceTextureId(index), () => DrawFace(index));
        }
        registry.RegisterTexture(BodyTextureId, DrawBody);
    }

    /// <summary>
    /// A placeholder face: a coloured field per kind of face with a count of marks (bars for bamboo, dots for
    /// circles, stripes for characters), a plain emblem for honours, and a corner mark for the second picture
    /// of a two-picture face.
    /// </summary>
    private static Texture DrawFace(int index)
    {
        const int w = FaceWidthPixels, h = FaceHeightPixels;
        var pixels = new byte[w * h * 4];
        var name = FaceNames[index];
        var (r, g, b) = name switch
        {
            _ when name.StartsWith("bamboo", StringComparison.Ordinal) => (40, 140, 60),
            _ when name.StartsWith("circle", StringComparison.Ordinal) => (40, 80, 170),
            _ when name.StartsWith("character", StringComparison.Ordinal) => (180, 40, 40),
            "season" => (200, 120, 20),
            "plant" => (120, 60, 160),
            _ => (30, 30, 30),
        };
        var count = name.Length > 0 && char.IsAsciiDigit(name[^1]) ? name[^1] - '0' : 1 + (index % 4);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var mark = name.StartsWith("circle", StringComparison.Ordinal) ? Dot(x, y, count)
                    : name.StartsWith("character", StringComparison.Ordinal) ? Stripe(y, count, h)
                    : Stripe(x, count, w);
                var corner = index % 2 == 1 && TileNames.IsTwoPictureName(name) && x > w - 14 && y < 14;
                var o = ((y * w) + x) * 4;
                if (mark || corner)
                {
                    (pixels[o], pixels[o + 1], pixels[o + 2]) = ((byte)r, (byte)g, (byte)b);
                    pixels[o + 3] = 255;
                }
            }
        }
        return new Texture(FaceTextureId(index), w, h, pixels);
    }

    private static bool Stripe(int position, int count, int length)
    {
        var band = length / ((2 * count) + 1);
        return band > 0 && (position / band) % 2 == 1 && position / band < (2 * count) + 1;
    }

    private static bool Dot(int x, int y, int count)
    {
        var columns = count <= 3 ? count : 3;
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            var cx = (FaceWidthPixels * ((i % columns) + 0.5f)) / columns;
            var cy = (FaceHeightPixels * ((i / columns) + 0.5f)) / rows;
            if (((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) < 36f)
            {
                return true;
            }
        }
        return false;
    }

    private static Texture DrawBody()
    {
        const int w = 80, h = 100;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var edge = x < 3 || y < 3 || x >= w - 3 || y >= h - 3;
                var o = ((y * w) + x) * 4;
                (pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]) = edge ? ((byte)150, (byte)130, (byte)100, (byte)255) : ((byte)250, (byte)244, (byte)228, (byte)255);
            }
        }
        return new Texture(BodyTextureId, w, h, pixels);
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
