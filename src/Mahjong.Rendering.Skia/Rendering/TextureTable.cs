using System.Runtime.InteropServices;
using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.Rendering.Skia.Rendering;

/// <summary>
/// Numbers the engine's texture ids for display lists and makes Skia images of their pixels, once each
/// (again when a texture's pixels change). Unknown ids keep their number and have no picture.
/// </summary>
public sealed class TextureTable : IDisposable
{
    private readonly Func<string, Texture?> _lookup;
    private readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    private readonly List<string> _ids = [];
    private readonly Dictionary<int, (int Version, SKImage? Image)> _images = [];

    public TextureTable(Func<string, Texture?> lookup)
    {
        _lookup = lookup;
    }

    public int Number(string id)
    {
        ref var number = ref CollectionsMarshal.GetValueRefOrAddDefault(_numbers, id, out var exists);
        if (!exists)
        {
            _ids.Add(id);
            number = _ids.Count;
        }
        return number;
    }

    public string? IdOf(int number) => number >= 1 && number <= _ids.Count ? _ids[number - 1] : null;

    public SKImage? Image(int number)
    {
        if (IdOf(number) is not { } id || _lookup(id) is not { } texture)
        {
            return null;
        }
        if (_images.TryGetValue(number, out var made) && made.Version == texture.Version)
        {
            return made.Image;
        }
        made.Image?.Dispose();
        var image = ToImage(texture);
        _images[number] = (texture.Version, image);
        return image;
    }

    /// <summary>A texture's straight RGBA pixels (rows from the top) as a Skia image, premultiplied once so drawing need not.</summary>
    public static SKImage ToImage(Texture texture)
    {
        var straight = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var source = SKImage.FromPixelCopy(straight, texture.Pixels, straight.RowBytes);
        using var bitmap = new SKBitmap(straight.WithAlphaType(SKAlphaType.Premul));
        source.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap);
    }

    /// <summary>A texture as a PNG file, for the page: its straight pixels as they are, packed fast (<see cref="PngWriter.EncodeRgba"/>).</summary>
    public static byte[] Png(Texture texture) => PngWriter.EncodeRgba(texture.Pixels, texture.Width, texture.Height);

    public void Dispose()
    {
        foreach (var (_, image) in _images.Values)
        {
            image?.Dispose();
        }
        _images.Clear();
    }
}
