using System.Globalization;

namespace Mahjong.Content.TileSets;

/// <summary>One shipped tile set: the number in its resource name, its folder under content/art/tilesets, and the padding it declares.</summary>
public sealed record TileSetInfo(int Number, string Folder, string Title, float PaddingPixels)
{
    /// <summary>The resource and object name the board looks the set up by.</summary>
    public string ResourceName => TileSetCatalog.ResourcePrefix + Number.ToString(CultureInfo.InvariantCulture);

    public string AtlasPath => "tilesets/" + Folder + "/faces.png";

    public string BodyPath => "tilesets/" + Folder + "/body.png";

    public string OverlayPath => "tilesets/" + Folder + "/overlay.png";
}
