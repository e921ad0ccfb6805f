using Mahjong.Engine;

namespace Mahjong.Content.Boards;

/// <summary>
/// The "Thumb_" + record name sprites of one registry. A sprite is made (and registered as the resource
/// "ThumbsFolder/Thumb_" + record name) the first time its record's section is built; its picture is drawn only
/// when the display first asks for the texture. A section built again reuses the same sprite and picture.
/// Only the <see cref="KeptPictures"/> pictures made last stay in memory: an older one is made again (from the
/// source's cache) if it is shown again, so paging through every board keeps memory flat.
/// </summary>
internal sealed class BoardThumbnailSprites(ResourceRegistry registry, IBoardThumbnailSource source)
{
    public const string Folder = "ThumbsFolder";

    /// <summary>Two windows of the level grid's pages: seven pages of twelve buttons each.</summary>
    public const int KeptPictures = 2 * 7 * 12;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Queue<(string Id, Func<Texture> Make)> _made = new();

    /// <summary>The sprite of a record of the section <paramref name="sectionName"/>, made the first time.</summary>
    public Sprite For(BoardRecord record, string sectionName)
    {
        if (_sprites.TryGetValue(record.Name, out var sprite))
        {
            return sprite;
        }
        var name = record.ThumbnailName;
        var recordName = record.Name;
        var kept = new WeakReference<BoardRecord>(record);
        var textureId = Folder + "/" + name;
        int width = source.Width, height = source.Height;
        // A picture that cannot be drawn is a clear one of the same size: the button still lays out, and the
        // failure is logged once by the source rather than on every frame.
        Texture Make()
        {
            _made.Enqueue((textureId, Make));
            while (_made.Count > KeptPictures)
            {
                var (oldest, makeAgain) = _made.Dequeue();
                registry.RegisterTexture(oldest, makeAgain);
            }
            // The record is held weakly and read again from its section when let go of: a drawing kept for each of
            // the 6,000 boards would keep every layout.
            var again = kept.TryGetTarget(out var live) ? live
                : BoardContent.TryGetSection(sectionName, out var section) ? section.Records.FirstOrDefault(r => r.Name == recordName) : null;
            var drawn = again is null ? null : source.Draw(textureId, again);
            return drawn ?? new Texture(textureId, width, height, new byte[width * height * 4]);
        }
        registry.RegisterTexture(textureId, Make);
        sprite = Sprite.WholeTexture(name, textureId, width, height);
        registry.RegisterValue(textureId, sprite);
        _sprites.Add(record.Name, sprite);
        return sprite;
    }
}
