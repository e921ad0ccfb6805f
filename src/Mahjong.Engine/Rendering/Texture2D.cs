namespace Mahjong.Engine;

/// <summary>
/// A texture as a material property: the id of its pixels (a <see cref="Texture"/> in the resource
/// registry, which the display fetches) and its size.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string id, int width, int height)
    {
        Id = id ?? "";
        Name = Id;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }

    /// <summary>The texture a sprite is cut from.</summary>
    public static Texture2D FromSprite(Sprite sprite) => new(sprite.TextureId, sprite.TextureWidth, sprite.TextureHeight);

    /// <summary>The property form of a registry texture.</summary>
    public static Texture2D FromTexture(Texture texture) => new(texture.Id, texture.Width, texture.Height);

    public string Id { get; }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => Name;
}
