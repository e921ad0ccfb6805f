using System.Reflection;
using Mahjong.Engine;

namespace Mahjong.Content.Art;

/// <summary>
/// The generated pictures under content/art, embedded in this assembly by their path there
/// ("tilesets/classic/faces.png") and opened as textures on first use (decoded only when their pixels are needed).
/// </summary>
public static class ArtPictures
{
    private const string ResourcePrefix = "art/";

    public static string TextureId(string path) => ResourcePrefix + path;

    public static bool Exists(string path) => typeof(ArtPictures).Assembly.GetManifestResourceInfo(ResourcePrefix + path) is not null;

    /// <summary>The stored bytes of a picture, or none when it is not shipped.</summary>
    public static byte[]? Read(string path)
    {
        using var stream = typeof(ArtPictures).Assembly.GetManifestResourceStream(ResourcePrefix + path);
        return stream is null ? null : ShippedFiles.ReadAll(stream);
    }

    /// <summary>Every shipped picture path under a folder, in name order.</summary>
    public static IEnumerable<string> List(string folder) =>
        typeof(ArtPictures).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix + folder + "/", StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..])
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Registers the texture of a shipped picture: its file is read and its size taken from the file's header the first
    /// time the texture is asked for, and its pixels are decoded only when they are needed (the page is sent the file).
    /// </summary>
    public static void RegisterTexture(ResourceRegistry registry, string path)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterTexture(TextureId(path), () => Open(path));
    }

    private static Texture Open(string path) =>
        PictureDecoder.Open(TextureId(path), Read(path) ?? throw new InvalidDataException("the picture " + path + " is not shipped"));

    internal static Assembly Assembly => typeof(ArtPictures).Assembly;
}
