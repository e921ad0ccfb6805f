using Mahjong.Engine;

namespace Mahjong.Content.Boards;

/// <summary>
/// The "Thumb_" + record name sprites of one registry. A sprite is made (and registered as the resource
/// "ThumbsFolder/Thumb_" + record name) the first time its record's section is built; its picture is drawn only
/// when the display first asks for the texture. A section built again reuses the same sprite and picture.
/// </summary>
internal sealed class BoardThumbnailSprites(ResourceRegistry registry, IBoardThumbnailSource source)
{
    public const string Folder = "ThumbsFolder";

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public Sprite For(BoardRecord record)
    {
        if (_sprites.TryGetValue(record.Name, out var sprite))
        {
            return sprite;
        }
        var name = record.ThumbnailName;
        var textureId = Folder + "/" + name;
        int width = source.Width, height = source.Height;
        // A picture that cannot be drawn is a clear one of the same size: the button still lays out, and the
        // failure is logged once by the source rather than on every frame.
        registry.RegisterTexture(textureId, () => source.Draw(textureId, record) ?? new Texture(textureId, width, height, new byte[width * height * 4]));
        sprite = Sprite.WholeTexture(name, textureId, width, height);
        registry.RegisterValue(textureId, sprite);
        _sprites.Add(record.Name, sprite);
        return sprite;
    }
}
