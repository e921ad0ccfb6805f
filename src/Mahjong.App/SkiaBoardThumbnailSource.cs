using Mahjong.Content.Boards;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Rendering.Skia.Thumbnails;

namespace Mahjong.App;

/// <summary>
/// The level buttons' board thumbnails, drawn with Skia on first use and kept as PNG files in a cache folder
/// under the persistent data folder (never shipped), then decoded into the straight RGBA pixels of a texture.
/// Given an engine to hand them to, it draws and decodes on a worker: the texture is clear at first and its
/// pixels are written, and marked changed, on the engine's thread once ready, so no frame waits for a picture.
/// </summary>
internal sealed class SkiaBoardThumbnailSource : IBoardThumbnailSource
{
    /// <summary>The cache's folder inside the persistent data folder.</summary>
    public const string CacheFolderName = "ThumbsFolder";

    private readonly BoardThumbnailCache _cache;
    private readonly EngineRuntime? _offThreadFor;

    public SkiaBoardThumbnailSource(string folder, ThumbnailStyle? style = null, EngineRuntime? offThreadFor = null)
    {
        _cache = new BoardThumbnailCache(folder, style);
        _offThreadFor = offThreadFor;
    }

    public string Folder => _cache.Folder;

    public int Width => _cache.Style.Width;

    public int Height => _cache.Style.Height;

    /// <summary>The source of an engine: its cache in that engine's persistent data folder; drawn on workers when <paramref name="offThread"/>.</summary>
    public static SkiaBoardThumbnailSource For(EngineRuntime engine, bool offThread = false) =>
        new(Path.Combine(engine.Settings.PersistentDataPath, CacheFolderName), offThreadFor: offThread ? engine : null);

    /// <summary>Registers the shipped boards in the engine's resources, each record with its thumbnail sprite.</summary>
    public static void RegisterBoards(EngineRuntime engine) => BoardResources.Register(ResourceRegistry.For(engine), For(engine));

    public Texture? Draw(string textureId, BoardRecord record)
    {
        if (_offThreadFor is not { } engine)
        {
            return DrawNow(textureId, record);
        }
        var pixels = new byte[Width * Height * 4];
        var texture = new Texture(textureId, Width, Height, pixels);
        _ = Task.Run(() =>
        {
            if (DrawNow(textureId, record) is { } drawn)
            {
                engine.Post(() =>
                {
                    drawn.Pixels.CopyTo(pixels, 0);
                    texture.MarkChanged();
                });
            }
        });
        return texture;
    }

    private Texture? DrawNow(string textureId, BoardRecord record)
    {
        // A picture that no longer decodes (a damaged cache file) is drawn again once.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var path = _cache.GetOrCreate(record.Name, record.XmlTextData, () => Placements(record));
            if (path is null)
            {
                return null;
            }
            if (TryDecode(textureId, path, out var texture, out var reason))
            {
                return texture;
            }
            Log.Error("SkiaBoardThumbnailSource::Draw " + path + " " + reason + (attempt == 0 ? ", drawing it again" : ""));
            TryDelete(path);
        }
        return null;
    }

    private static List<TilePlacement> Placements(BoardRecord record) =>
        [.. BoardLayoutGrid.Read(record.XmlTextData).Anchors.Select(a => new TilePlacement(a.Layer, a.Row, a.Column))];

    private bool TryDecode(string textureId, string path, out Texture? texture, out string reason)
    {
        texture = null;
        try
        {
            var decoded = PictureDecoder.Decode(textureId, File.ReadAllBytes(path));
            if (decoded.Width != Width || decoded.Height != Height)
            {
                reason = $"is {decoded.Width} x {decoded.Height}, not {Width} x {Height}";
                return false;
            }
            texture = decoded;
            reason = "";
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            reason = "does not decode (" + e.Message + ")";
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SkiaBoardThumbnailSource::Draw cannot remove " + path + ": " + e.Message);
        }
    }
}
