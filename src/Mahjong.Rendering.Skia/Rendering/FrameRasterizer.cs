using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using SkiaSharp;

namespace Mahjong.Rendering.Skia.Rendering;

/// <summary>
/// Draws engine frames with SkiaSharp (screenshots, thumbnails, art): the frame is flattened by
/// <see cref="FrameEncoder"/> and drawn by <see cref="DisplayListRenderer"/>, exactly as the page gets it.
/// </summary>
public sealed class FrameRasterizer : IDisposable
{
    private readonly TextureTable _textures;
    private readonly Func<string, bool, SKTypeface?> _fonts;
    private readonly Dictionary<(string Name, bool Bold), int> _fontNumbers = [];
    private readonly List<SKTypeface?> _typefaces = [];
    private readonly DisplayListWriter _writer = new();
    private readonly FrameEncoder _encoder;
    private readonly DisplayListRenderer _renderer;

    /// <param name="textures">The pixels of a texture id (the engine's resource registry).</param>
    /// <param name="fonts">The typeface of a font name, bold or not; null for Skia's default.</param>
    public FrameRasterizer(Func<string, Texture?> textures, Func<string, bool, SKTypeface?>? fonts = null)
    {
        _textures = new TextureTable(textures);
        _fonts = fonts ?? ((_, _) => null);
        _encoder = new FrameEncoder(_textures.Number, FontNumber);
        _renderer = new DisplayListRenderer(_textures.Image, n => n >= 1 && n <= _typefaces.Count ? _typefaces[n - 1] : null);
    }

    /// <summary>Commands the last drawing skipped (missing textures and the like).</summary>
    public int Skipped => _renderer.Skipped;

    public void Draw(Frame frame, SKCanvas canvas, int width, int height)
    {
        _encoder.Encode(frame, _writer);
        _renderer.Draw(_writer.Written, canvas, width, height);
    }

    /// <summary>The frame as an image of the given size (the frame's own size when none is given).</summary>
    public SKImage Render(Frame frame, int width = 0, int height = 0)
    {
        width = width > 0 ? width : Math.Max(1, frame.ScreenWidth);
        height = height > 0 ? height : Math.Max(1, frame.ScreenHeight);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"No {width} x {height} surface could be made.");
        Draw(frame, surface.Canvas, width, height);
        return surface.Snapshot();
    }

    private int FontNumber(string name, bool bold)
    {
        if (!_fontNumbers.TryGetValue((name, bold), out var number))
        {
            _typefaces.Add(_fonts(name, bold));
            number = _typefaces.Count;
            _fontNumbers[(name, bold)] = number;
        }
        return number;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _textures.Dispose();
    }
}
