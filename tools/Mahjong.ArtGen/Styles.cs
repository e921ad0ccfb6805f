/*
 * Turns a tile set's folder name into the FaceStyle the painters draw with: its colours, its glyph
 * typeface and a few switches for the manner of drawing. The short overload takes the typefaces
 * from an open Fonts and passes them to the long one, which holds the looks. A call builds a new
 * FaceStyle around the caller's typeface, so the fonts have to stay open for as long as the style
 * is drawn with.
 */
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>The four tile sets' looks, by the folder the catalog names.</summary>
internal static class Styles
{
    /// <summary>
    /// Takes just the two bold typefaces out of the fonts; which of them a set uses is decided by
    /// the arm that matches its folder.
    /// </summary>
    public static FaceStyle For(string folder, Fonts fonts) => For(folder, fonts.SerifBold, fonts.SansBold);

    /// <summary>
    /// The match is exact and case-sensitive, and a name without an arm of its own takes the last
    /// one instead of failing: "Classic" would come out with Brush set and the serif glyphs. What
    /// an arm leaves out keeps FaceStyle's own default; OutlineWidth and UpperBand, for example,
    /// are set for "contrast" alone. Colours are given as red, green and blue bytes and are opaque,
    /// so the painters add transparency themselves where they want it.
    /// </summary>
    public static FaceStyle For(string folder, SKTypeface serifBold, SKTypeface sansBold) => folder switch
    {
        "classic" => new FaceStyle
        {
            Folder = folder,
            Ornate = true,
            CornerIndex = true,
            Glyphs = serifBold,
            Ink = new SKColor(0x1b, 0x24, 0x3a),
            Red = new SKColor(0xc3, 0x1f, 0x2b),
            Green = new SKColor(0x12, 0x7a, 0x3c),
            Blue = new SKColor(0x1f, 0x4f, 0xa3),
            Gold = new SKColor(0xe0, 0xa1, 0x1b),
            Purple = new SKColor(0x7b, 0x3f, 0x9e),
            TopLight = new SKColor(0xfd, 0xfa, 0xf0),
            TopDark = new SKColor(0xee, 0xe4, 0xcc),
            Outline = new SKColor(0x9c, 0x8f, 0x72),
            EdgeUpper = new SKColor(0xe4, 0xd8, 0xb8),
            EdgeLower = new SKColor(0x1f, 0x7a, 0x55),
            OverlayTint = new SKColor(0xf3, 0xe9, 0xcf),
        },
        "contrast" => new FaceStyle
        {
            Folder = folder,
            Bold = true,
            Glyphs = sansBold,
            Ink = new SKColor(0x0a, 0x0a, 0x0a),
            Red = new SKColor(0xd0, 0x00, 0x10),
            Green = new SKColor(0x00, 0x7a, 0x1e),
            Blue = new SKColor(0x00, 0x3c, 0xc8),
            Gold = new SKColor(0xc2, 0x5e, 0x00),
            Purple = new SKColor(0x80, 0x00, 0xa8),
            TopLight = SKColors.White,
            TopDark = new SKColor(0xf6, 0xf6, 0xf2),
            Outline = new SKColor(0x10, 0x10, 0x10),
            OutlineWidth = 0.9f,
            EdgeUpper = new SKColor(0x9a, 0xa3, 0xad),
            EdgeLower = new SKColor(0x27, 0x30, 0x3b),
            UpperBand = 0.35f,
            OverlayTint = SKColors.White,
        },
        "jade" => new FaceStyle
        {
            Folder = folder,
            Flat = true,
            CornerIndex = true,
            Glyphs = sansBold,
            Ink = new SKColor(0x13, 0x3b, 0x3a),
            Red = new SKColor(0xb8, 0x2d, 0x4a),
            Green = new SKColor(0x1b, 0x8a, 0x6b),
            Blue = new SKColor(0x22, 0x5f, 0x8f),
            Gold = new SKColor(0xd0, 0x95, 0x2a),
            Purple = new SKColor(0x6a, 0x4c, 0x9c),
            TopLight = new SKColor(0xf4, 0xfb, 0xf7),
            TopDark = new SKColor(0xd9, 0xec, 0xe3),
            Outline = new SKColor(0x6f, 0x9a, 0x8a),
            EdgeUpper = new SKColor(0xb9, 0xdc, 0xcc),
            EdgeLower = new SKColor(0x1d, 0x5e, 0x52),
            OverlayTint = new SKColor(0xe2, 0xf2, 0xea),
        },
        _ => new FaceStyle
        {
            Folder = folder,
            Brush = true,
            CornerIndex = true,
            Glyphs = serifBold,
            Ink = new SKColor(0x20, 0x1c, 0x1a),
            Red = new SKColor(0xc8, 0x3a, 0x1e),
            Green = new SKColor(0x3e, 0x6b, 0x35),
            Blue = new SKColor(0x2c, 0x3e, 0x6b),
            Gold = new SKColor(0xb8, 0x86, 0x2c),
            Purple = new SKColor(0x6e, 0x35, 0x6e),
            TopLight = new SKColor(0xfa, 0xf1, 0xdf),
            TopDark = new SKColor(0xec, 0xdc, 0xbd),
            Outline = new SKColor(0x8a, 0x6e, 0x4e),
            EdgeUpper = new SKColor(0xe0, 0xcb, 0xa4),
            EdgeLower = new SKColor(0x8a, 0x35, 0x25),
            OverlayTint = new SKColor(0xf0, 0xe2, 0xc6),
        },
    };
}
