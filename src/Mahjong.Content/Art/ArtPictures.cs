using System.Collections.Concurrent;
using System.Reflection;
using Mahjong.Engine;

namespace Mahjong.Content.Art;

/// <summary>
/// The generated pictures under content/art, embedded in this assembly by their path there
/// ("tilesets/classic/faces.png") and decoded into textures on first use.
/// </summary>
public static class ArtPictures
{
    private const string ResourcePrefix = "art/";

    // Pictures decoded ahead, once per process, by path; every engine gets its own copy of the pixels.
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> DecodedAhead = new(StringComparer.Ordinal);

    public static string TextureId(string path) => ResourcePrefix + path;

    public static bool Exists(string path) => typeof(ArtPictures).Assembly.GetManifestResourceInfo(ResourcePrefix + path) is not null;

    /// <summary>The stored bytes of a picture, or none when it is not shipped.</summary>
    public static byte[]? Read(string path)
    {
        using var stream = typeof(ArtPictures).Assembly.GetManifestResourceStream(ResourcePrefix + path);
        if (stream is null)
        {
            return null;
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Every shipped picture path under a folder, in name order.</summary>
    public static IEnumerable<string> List(string folder) =>
        typeof(ArtPictures).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix + folder + "/", StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..])
            .Order(StringComparer.Ordinal);

    /// <summary>Registers the texture of a shipped picture, decoded the first time the display asks for it.</summary>
    public static void RegisterTexture(ResourceRegistry registry, string path)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterTexture(TextureId(path), () => DecodedAhead.TryGetValue(path, out var ahead) ? CopyOf(ahead.Value) : Decode(path));
    }

    /// <summary>
    /// Decodes the given pictures on a worker, once per process, so that the scene which shows them first does not
    /// decode them itself; one it asks for sooner is decoded there, or waited for if the worker has begun it.
    /// </summary>
    public static void DecodeAhead(IEnumerable<string> paths)
    {
        var waiting = new List<Lazy<Texture>>();
        foreach (var path in paths)
        {
            var lazy = new Lazy<Texture>(() => Decode(path));
            if (DecodedAhead.TryAdd(path, lazy))
            {
                waiting.Add(lazy);
            }
        }
        if (waiting.Count == 0)
        {
            return;
        }
        _ = Task.Run(() =>
        {
            foreach (var lazy in waiting)
            {
                try
                {
                    _ = lazy.Value;
                }
                catch (InvalidDataException)
                {
                    // A damaged picture is reported where its texture is asked for, as without this.
                }
            }
        });
    }

    private static Texture Decode(string path) =>
        PictureDecoder.Decode(TextureId(path), Read(path) ?? throw new InvalidDataException("the picture " + path + " is not shipped"));

    private static Texture CopyOf(Texture texture) => new(texture.Id, texture.Width, texture.Height, (byte[])texture.Pixels.Clone());

    internal static Assembly Assembly => typeof(ArtPictures).Assembly;
}
