namespace Mahjong.Engine;

/// <summary>
/// A picture's pixels as the display needs them: width, height and straight (not premultiplied) RGBA
/// bytes, rows from the top. Sprites refer to it by <see cref="Id"/>.
/// </summary>
public sealed class Texture
{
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
        Pixels = rgba;
    }

    public string Id { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels are rewritten, so a display fetches them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        Rendering.DrawState.Changed();
    }

    public override string ToString() => $"{Id} ({Width}x{Height})";
}
