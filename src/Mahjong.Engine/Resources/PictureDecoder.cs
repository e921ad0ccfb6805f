using StbImageSharp;

namespace Mahjong.Engine;

/// <summary>The one reader of encoded pictures (PNG, JPEG): bytes into a <see cref="Texture"/>.</summary>
public static class PictureDecoder
{
    /// <summary>Decodes a picture into straight RGBA pixels, rows from the top.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture this reader understands.</exception>
    public static Texture Decode(string id, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new InvalidDataException("the picture " + id + " is not a readable picture: " + e.Message, e);
        }
        if (image?.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException("the picture " + id + " is not a readable picture");
        }
        return new Texture(id, image.Width, image.Height, image.Data);
    }
}
