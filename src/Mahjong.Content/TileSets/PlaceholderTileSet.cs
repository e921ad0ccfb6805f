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

    /// <summary>Adds the tile-name and tile-set components to <paramref name="holder"/>.</summary>
    public static TileSpritesSet AddTo(SceneObject holder, TileController tileTemplate)
    {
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
