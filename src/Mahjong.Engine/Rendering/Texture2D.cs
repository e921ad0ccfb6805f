namespace Mahjong.Engine;

/// <summary>
/// A texture as a material property: its id in the display's texture cache, its size in pixels and,
/// for textures made in code, optional pixels (row by row from the bottom left).
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string id, int width, int height, Color[]? pixels = null)
    {
        Id = id ?? "";
        Name = Id;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        if (pixels is not null && pixels.Length == Width * Height)
        {
            Pixels = pixels;
        }
    }

    /// <summary>The texture a sprite is cut from.</summary>
    public static Texture2D FromSprite(Sprite sprite) => new(sprite.TextureId, sprite.TextureWidth, sprite.TextureHeight);

    public string Id { get; }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public Color[]? Pixels { get; }

    /// <summary>The pixel at (x, y) from the bottom left; clear outside the texture or without pixels.</summary>
    public Color GetPixel(int x, int y) =>
        Pixels is null || x < 0 || y < 0 || x >= Width || y >= Height ? Color.Clear : Pixels[(y * Width) + x];

    public override string ToString() => Name;
}
