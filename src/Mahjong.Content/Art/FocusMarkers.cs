using System.Numerics;
using Mahjong.Content.TileSets;
using Mahjong.Engine;

namespace Mahjong.Content.Art;

/// <summary>
/// The two marks of keyboard focus: a gold frame around a tile's top surface, centred on it, and a gold ring
/// around a round button (the interface picture "UI/focus_ring").
/// </summary>
public static class FocusMarkers
{
    public const string TilePath = "tilesets/focus.png";
    public const string RingName = "focus_ring";
    public const string RingPath = "ui/" + RingName + ".png";

    /// <summary>The tile frame's picture in world units around the centre of the top surface.</summary>
    public static readonly Vector2 TileFrameSize = new(52f, 62f);

    /// <summary>How far the frame stands out from the top surface on each side.</summary>
    public const float TileFrameMargin = 3f;

    public const int RingPixels = 128;

    public static int TileFrameWidth => (int)MathF.Round(TileFrameSize.X * TileSetCatalog.PixelsPerUnit);

    public static int TileFrameHeight => (int)MathF.Round(TileFrameSize.Y * TileSetCatalog.PixelsPerUnit);

    /// <summary>The tile frame as a sprite whose pivot is the centre of the top surface, the tile's own origin.</summary>
    public static Sprite TileFrame(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArtPictures.RegisterTexture(registry, TilePath);
        return Sprite.WholeTexture("focus", ArtPictures.TextureId(TilePath), TileFrameWidth, TileFrameHeight, TileSetCatalog.PixelsPerUnit);
    }
}
