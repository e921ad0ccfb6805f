using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.Rendering.Skia;

/// <summary>Writes Skia surfaces and bitmaps as PNG files, through a temporary name.</summary>
public static class PngWriter
{
    public static void Write(SKImage image, string path)
    {
        var data = Encode(image);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        AtomicFile.WriteAllBytes(path, data);
    }

    /// <summary>
    /// The image as PNG bytes. An opaque 8-bit RGBA picture (every screenshot) is written here: each row
    /// "up"-filtered with vector subtraction and deflated at the fastest level, which a screen of flat colours
    /// packs well; anything else goes through Skia's encoder at a fast level.
    /// </summary>
    public static byte[] Encode(SKImage image)
    {
        using var pixels = image.PeekPixels();
        if (pixels is not null && pixels.ColorType == SKColorType.Rgba8888 && IsOpaque(pixels))
        {
            return StraightRgba.Encode(pixels);
        }
        using var raster = pixels is null ? image.ToRasterImage() : null;
        using var data = (raster ?? image).Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidDataException("The picture could not be encoded as PNG.");
        return data.ToArray();
    }

    private static bool IsOpaque(SKPixmap pixels)
    {
        if (pixels.RowBytes != pixels.Width * 4)
        {
            return false;
        }
        // Alpha is the high byte of each little-endian 32-bit pixel; an image said to be opaque may leave it unset.
        var words = MemoryMarshal.Cast<byte, uint>(pixels.GetPixelSpan());
        var mask = new Vector<uint>(0xFF000000u);
        var i = 0;
        for (; i <= words.Length - Vector<uint>.Count; i += Vector<uint>.Count)
        {
            if (!Vector.EqualsAll(new Vector<uint>(words[i..]) & mask, mask))
            {
                return false;
            }
        }
        for (; i < words.Length; i++)
        {
            if ((words[i] & 0xFF000000u) != 0xFF000000u)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Straight (not premultiplied) 8-bit RGBA pixels, rows from the top, as PNG bytes (colour type 6 holds
    /// straight colours, so every pixel comes back exactly): each row "up"-filtered and deflated at the
    /// fastest level, a few milliseconds for a full-screen picture where Skia's encoder takes a tenth of a second.
    /// </summary>
    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException($"{rgba.Length} bytes do not make {width} x {height} RGBA pixels.", nameof(rgba));
        }
        return StraightRgba.Encode(rgba, width, height, width * 4);
    }

    /// <summary>PNG of 8-bit RGBA rows whose colours are straight (an opaque picture's are, premultiplied or not).</summary>
    private static class StraightRgba
    {
        private const byte UpFilter = 2;

        public static byte[] Encode(SKPixmap pixels) => Encode(pixels.GetPixelSpan(), pixels.Width, pixels.Height, pixels.RowBytes);

        public static byte[] Encode(ReadOnlySpan<byte> source, int width, int height, int stride)
        {
            using var compressed = new MemoryStream();
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var length = width * 4;
                var row = new byte[1 + length];
                row[0] = UpFilter;
                ReadOnlySpan<byte> previous = new byte[length];
                for (var y = 0; y < height; y++)
                {
                    var current = source.Slice(y * stride, length);
                    var filtered = row.AsSpan(1);
                    var i = 0;
                    for (; i <= length - Vector<byte>.Count; i += Vector<byte>.Count)
                    {
                        (new Vector<byte>(current[i..]) - new Vector<byte>(previous[i..])).CopyTo(filtered[i..]);
                    }
                    for (; i < length; i++)
                    {
                        filtered[i] = (byte)(current[i] - previous[i]);
                    }
                    zlib.Write(row);
                    previous = current;
                }
            }
            using var png = new MemoryStream((int)compressed.Length + 64);
            png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8; // bits per channel
            header[9] = 6; // RGBA
            Chunk(png, "IHDR"u8, header);
            Chunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
            Chunk(png, "IEND"u8, []);
            return png.ToArray();
        }

        private static void Chunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
        {
            Span<byte> field = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(field, data.Length);
            png.Write(field);
            png.Write(type);
            png.Write(data);
            var crc = new Crc32();
            crc.Append(type);
            crc.Append(data);
            BinaryPrimitives.WriteUInt32BigEndian(field, crc.GetCurrentHashAsUInt32());
            png.Write(field);
        }
    }

    public static void Write(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        Write(image, path);
    }
}
