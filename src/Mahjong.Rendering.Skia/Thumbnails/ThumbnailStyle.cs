using SkiaSharp;

namespace Mahjong.Rendering.Skia.Thumbnails;

/// <summary>Size and colours of a board thumbnail. Light tiles on a clear background, so a tint colours them.</summary>
public sealed record ThumbnailStyle
{
    public static ThumbnailStyle Default { get; } = new();

    public int Width { get; init; } = 192;

    public int Height { get; init; } = 128;

    /// <summary>Clear border around the drawing, in pixels.</summary>
    public float Margin { get; init; } = 4;

    /// <summary>Tile height over tile width.</summary>
    public float TileAspect { get; init; } = 1.3f;

    public SKColor Face { get; init; } = new(0xE4, 0xD9, 0xC2);

    public SKColor TopFace { get; init; } = new(0xFF, 0xFD, 0xF7);

    public SKColor Side { get; init; } = new(0xB8, 0xA5, 0x84);

    public SKColor Outline { get; init; } = new(0x5C, 0x4C, 0x38, 0xC0);

    /// <summary>A text that changes whenever the look changes; part of the cache key.</summary>
    public string Key => FormattableString.Invariant($"v2;{Width}x{Height};{Margin};{TileAspect};{Face};{TopFace};{Side};{Outline}");
}
