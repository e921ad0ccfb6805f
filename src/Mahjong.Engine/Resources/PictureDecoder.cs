using System.Buffers.Binary;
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

    /// <summary>
    /// A texture of a picture whose size is read from the file's header and whose pixels are decoded the first time
    /// they are asked for (<see cref="Texture.Pixels"/>): a display that can show the file itself
    /// (<see cref="Texture.Picture"/>) never decodes it.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes do not begin as a picture this reader understands.</exception>
    public static Texture Open(string id, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(encoded, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or EndOfStreamException)
        {
            throw new InvalidDataException("the picture " + id + " is not a readable picture: " + e.Message, e);
        }
        if (info is not { Width: > 0, Height: > 0 } header)
        {
            throw new InvalidDataException("the picture " + id + " is not a readable picture");
        }
        return new Texture(id, header.Width, header.Height, encoded, ShowsAsDecoded(encoded));
    }

    /// <summary>
    /// True for a PNG or JPEG file that a browser shows as this reader decodes it: one that carries no colour profile,
    /// gamma or chromaticities (PNG) and no profile or orientation (JPEG), which a browser would apply and this reader does not.
    /// </summary>
    public static bool ShowsAsDecoded(ReadOnlySpan<byte> file)
    {
        if (file.StartsWith((ReadOnlySpan<byte>)[137, 80, 78, 71, 13, 10, 26, 10]))
        {
            for (var at = 8; at + 8 <= file.Length;)
            {
                var length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
                var type = file.Slice(at + 4, 4);
                if (type.SequenceEqual("IDAT"u8))
                {
                    return true;
                }
                var next = at + 12L + length;
                if (type.SequenceEqual("iCCP"u8) || type.SequenceEqual("gAMA"u8) || type.SequenceEqual("cHRM"u8) || next > file.Length)
                {
                    return false;
                }
                at = (int)next;
            }
            return false;
        }
        if (file.Length >= 4 && file[0] == 0xFF && file[1] == 0xD8)
        {
            // Segments up to the start of the scan; APP1 holds Exif (orientation), APP2 an ICC profile.
            for (var at = 2; at + 4 <= file.Length && file[at] == 0xFF;)
            {
                var marker = file[at + 1];
                if (marker == 0xDA)
                {
                    return true;
                }
                if (marker is 0xE1 or 0xE2)
                {
                    return false;
                }
                at += 2 + BinaryPrimitives.ReadUInt16BigEndian(file[(at + 2)..]);
            }
        }
        return false;
    }
}
