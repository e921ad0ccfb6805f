using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// A picture's pixels as the display needs them: width, height and straight (not premultiplied) RGBA
/// bytes, rows from the top. Sprites refer to it by <see cref="Id"/>. A texture opened from a picture file
/// (<see cref="PictureDecoder.Open"/>) decodes its pixels the first time they are asked for, and until they
/// change a display may show the file itself (<see cref="Picture"/>).
/// </summary>
public sealed class Texture
{
    private readonly byte[]? _file;
    private readonly bool _fileShowsAsDecoded;
    private readonly Lock _decoding = new();
    private byte[]? _pixels;

    public Texture(string id, int width, int height, byte[] rgba)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || (long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException($"Texture {id}: {rgba.Length} bytes do not make {width} x {height} RGBA pixels.", nameof(rgba));
        }
        Id = id;
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    /// <summary>A texture of a picture file whose size its header gave; the pixels are decoded on first use.</summary>
    internal Texture(string id, int width, int height, byte[] file, bool fileShowsAsDecoded)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Id = id;
        Width = width;
        Height = height;
        _file = file;
        _fileShowsAsDecoded = fileShowsAsDecoded;
    }

    public string Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// The pixels, decoded from the picture file at the first call for a texture opened from one. A file that
    /// turns out damaged past its header is logged once and reads as clear pixels.
    /// </summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Decode();

    /// <summary>True once the pixels are in memory (always, for a texture made from pixels).</summary>
    public bool IsDecoded => Volatile.Read(ref _pixels) is not null;

    /// <summary>
    /// The PNG or JPEG file the pixels come from, while they are still what it holds (until <see cref="MarkChanged"/>)
    /// and when a browser shows it as those pixels (no colour profile or orientation of its own); otherwise null.
    /// </summary>
    public byte[]? Picture => Version == 0 && _fileShowsAsDecoded ? _file : null;

    /// <summary>Bumped when the pixels are rewritten, so a display fetches them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        Rendering.DrawState.Changed();
    }

    private byte[] Decode()
    {
        lock (_decoding)
        {
            if (_pixels is not null)
            {
                return _pixels;
            }
            byte[] pixels;
            try
            {
                var decoded = PictureDecoder.Decode(Id, _file!);
                pixels = decoded.Width == Width && decoded.Height == Height
                    ? decoded.Pixels
                    : throw new InvalidDataException($"the picture {Id} is {decoded.Width} x {decoded.Height}, not the {Width} x {Height} its header said");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever the reader throws at a file past its header, the caller asked for pixels, not for a picture reader's failure.
                Log.Error($"Texture::Pixels {e.Message}; it shows as clear pixels");
                pixels = new byte[Width * Height * 4];
            }
            Volatile.Write(ref _pixels, pixels);
            return pixels;
        }
    }

    public override string ToString() => $"{Id} ({Width}x{Height})";
}
