using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>How one tile set draws its faces and bodies.</summary>
internal sealed record FaceStyle
{
    public required string Folder { get; init; }

    /// <summary>Large numerals and marks, one bold colour per suit, no fine ornament.</summary>
    public bool Bold { get; init; }

    /// <summary>Dots drawn as ink rings and sticks as brush strokes.</summary>
    public bool Brush { get; init; }

    public bool Ornate { get; init; }

    /// <summary>Solid discs and plain bars, no highlights.</summary>
    public bool Flat { get; init; }

    /// <summary>A small Latin index (numeral or wind letter) in the upper left corner.</summary>
    public bool CornerIndex { get; init; }

    public required SKTypeface Glyphs { get; init; }

    public required SKColor Ink { get; init; }
    public required SKColor Red { get; init; }
    public required SKColor Green { get; init; }
    public required SKColor Blue { get; init; }
    public required SKColor Gold { get; init; }
    public required SKColor Purple { get; init; }

    public required SKColor TopLight { get; init; }
    public required SKColor TopDark { get; init; }
    public required SKColor Outline { get; init; }

    /// <summary>The edge from the top surface down: the band nearest the top, then the back.</summary>
    public required SKColor EdgeUpper { get; init; }
    public required SKColor EdgeLower { get; init; }

    /// <summary>How much of the edge the upper band takes (0 to 1).</summary>
    public float UpperBand { get; init; } = 0.45f;

    public float OutlineWidth { get; init; } = 0.5f;

    public required SKColor OverlayTint { get; init; }
}
