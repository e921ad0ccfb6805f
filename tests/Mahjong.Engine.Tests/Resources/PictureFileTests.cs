/*
 * Checks how textures are opened from PNG and JPEG bytes. Open reads the header and keeps the
 * file; the first use of Pixels decodes it, and later uses return the same array. ShowsAsDecoded
 * decides whether the original file may be handed to a display in place of the pixels, which
 * depends on the metadata it carries. Gradient, Png and Chunk build small valid pictures byte by
 * byte, so tests know the exact pixels and can damage a known offset.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Resources;

/// <summary>A texture opened from its picture file: its size from the header, its pixels decoded only when asked for, the file itself for a display.</summary>
public sealed class PictureFileTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineSettings { RandomSeed = 1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_opened_picture_knows_its_size_at_once_and_decodes_its_pixels_at_the_first_ask()
    {
        var pixels = Gradient(5, 3);
        var file = Png(5, 3, pixels);

        var texture = PictureDecoder.Open("test/gradient.png", file);

        Assert.Equal((5, 3, "test/gradient.png"), (texture.Width, texture.Height, texture.Id));
        Assert.False(texture.IsDecoded);
        Assert.Same(file, texture.Picture);
        // Texture.Pixels is read here for the first time, which is why IsDecoded is false before
        // this line and true after it.
        Assert.Equal(PictureDecoder.Decode("again", file).Pixels, texture.Pixels);
        Assert.True(texture.IsDecoded);
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Equal(pixels, texture.Pixels);
    }

    [Fact]
    public void Pixels_changed_in_place_are_no_longer_the_file()
    {
        var file = Png(2, 2, Gradient(2, 2));
        var texture = PictureDecoder.Open("test/changed.png", file);

        texture.Pixels[0] ^= 0xFF;
        // Writing into the array cannot be noticed by the texture, so the change has to be
        // announced. That drops the file, which no longer matches, and raises the version.
        texture.MarkChanged();

        Assert.Null(texture.Picture);
        Assert.Equal(1, texture.Version);
    }

    [Fact]
    public void Many_threads_asking_at_once_get_one_decoding()
    {
        var texture = PictureDecoder.Open("test/shared.png", Png(64, 64, Gradient(64, 64)));

        var seen = new byte[8][];
        // Each call writes only its own slot, so the array needs no lock. Comparing references,
        // not contents, shows that the decoding is shared.
        Parallel.For(0, seen.Length, i => seen[i] = texture.Pixels);

        Assert.All(seen, pixels => Assert.Same(seen[0], pixels));
    }

    [Fact]
    public void A_file_damaged_past_its_header_is_reported_once_and_shows_clear_pixels()
    {
        // The compressed pixels (after the signature, the header chunk and the pixel chunk's own header) are garbage.
        var damaged = Png(4, 4, Gradient(4, 4));
        // The signature takes 8 bytes and the header chunk 25 (length 4, type 4, data 13, checksum
        // 4). The pixel chunk's length and type take 8 more, so its data starts at 41.
        damaged.AsSpan(41, 8).Fill(0xFF);
        // Makes this host's engine current while the texture is decoded, since the error is looked
        // for in this host's log.
        using var scope = _host.Engine.MakeCurrent();
        var texture = PictureDecoder.Open("test/damaged.png", damaged);
        Assert.Equal((4, 4), (texture.Width, texture.Height));

        using (_host.ExpectError("test/damaged.png"))
        {
            Assert.Equal(new byte[4 * 4 * 4], texture.Pixels);
            // The second read must return clear pixels again without a second log entry, which the
            // Single check below confirms.
            Assert.Equal(new byte[4 * 4 * 4], texture.Pixels);
        }

        Assert.Single(_host.Log.Errors);
    }

    /// <summary>
    /// No bytes at all, nine bytes without a known signature, and a PNG signature that stops after
    /// the first chunk's length. Unlike damage further in, these make Open itself throw, with the
    /// id in the message.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0, 13 })]
    public void Bytes_that_do_not_begin_as_a_picture_are_refused_at_once(byte[] data)
    {
        var error = Assert.Throws<InvalidDataException>(() => PictureDecoder.Open("test/not-a-picture", data));
        Assert.Contains("test/not-a-picture", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("sBIT", true)]
    [InlineData("tEXt", true)]
    [InlineData("sRGB", true)]
    [InlineData("iCCP", false)]
    [InlineData("gAMA", false)]
    [InlineData("cHRM", false)]
    public void A_png_is_shown_as_its_own_file_unless_it_carries_colours_a_browser_would_adjust(string chunk, bool shown)
    {
        // The payload is the same four bytes for each type, so the chunk's type alone decides the
        // result. The decoded pixels are the same either way.
        var file = Png(2, 2, Gradient(2, 2), (chunk, [1, 2, 3, 4]));

        var texture = PictureDecoder.Open("test/chunks.png", file);

        Assert.Equal(shown, PictureDecoder.ShowsAsDecoded(file));
        Assert.Equal(shown, texture.Picture is not null);
        Assert.Equal(Gradient(2, 2), texture.Pixels);
    }

    [Theory]
    [InlineData(0xE0, true)] // JFIF
    [InlineData(0xEE, true)] // Adobe
    [InlineData(0xE1, false)] // Exif: an orientation the browser would turn the picture by
    [InlineData(0xE2, false)] // an ICC profile
    public void A_jpeg_is_shown_as_its_own_file_unless_it_carries_an_orientation_or_a_profile(byte application, bool shown)
    {
        // A start marker, the application segment under test, a table segment and the start of
        // scan. A segment's length counts its own two bytes, so 4 means two bytes of data and 2
        // means none. There is no picture data, since the decision needs only the markers.
        byte[] file = [0xFF, 0xD8, 0xFF, application, 0, 4, 0, 0, 0xFF, 0xDB, 0, 2, 0xFF, 0xDA, 0, 2];

        Assert.Equal(shown, PictureDecoder.ShowsAsDecoded(file));
    }

    [Fact]
    public void Pictures_of_other_formats_and_truncated_files_are_not_shown_as_files()
    {
        Assert.False(PictureDecoder.ShowsAsDecoded("GIF89a"u8));
        // The segment claims 200 bytes but the data ends right after its length.
        Assert.False(PictureDecoder.ShowsAsDecoded([0xFF, 0xD8, 0xFF, 0xE0, 0, 200]));
        // Twenty bytes end inside the header chunk, whose data runs to offset 29.
        Assert.False(PictureDecoder.ShowsAsDecoded(Png(2, 2, Gradient(2, 2))[..20]));
        // A chunk that says it runs past the end of the file (to the top of the length's range).
        var png = Png(2, 2, Gradient(2, 2));
        // Bytes 8 to 11 are the first chunk's length. All ones read as 4294967295, or as -1 in a
        // signed int, so a bounds check that adds it to an offset must not overflow.
        png.AsSpan(8, 4).Fill(0xFF);
        Assert.False(PictureDecoder.ShowsAsDecoded(png));
    }

    [Fact]
    public void A_texture_made_from_pixels_has_no_file()
    {
        var texture = new Texture("test/made", 1, 1, [1, 2, 3, 4]);

        Assert.True(texture.IsDecoded);
        Assert.Null(texture.Picture);
    }

    private static byte[] Gradient(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast keeps the low 8 bits: index 0 gives 7, 1 gives 36, and 9 gives 268, which
            // wraps to 12. As 29 is odd, the first 256 values all differ, so a swapped row or
            // channel shows up.
            pixels[i] = (byte)((i * 29) + 7);
        }
        return pixels;
    }

    /// <summary>An RGBA PNG with no row filters, and a chunk of its own before the pixels when asked.</summary>
    internal static byte[] Png(int width, int height, byte[] rgba, (string Type, byte[] Data)? extra = null)
    {
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, RGBA. The last three bytes stay zero: standard
        // compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        if (extra is { } chunk)
        {
            Chunk(png, chunk.Type, chunk.Data);
        }
        using var rows = new MemoryStream();
        // The zlib stream must be closed before rows is read, because closing writes the last
        // compressed bytes. Leaving rows open keeps it usable afterwards.
        using (var zlib = new ZLibStream(rows, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter type; 0 means the bytes follow unchanged.
                zlib.WriteByte(0);
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(png, "IDAT", rows.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var field = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(field, data.Length);
        png.Write(field);
        // The checksum covers the type and the data but not the length, while the length counts
        // the data alone. For the header chunk that is 17 bytes summed and a length of 13.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(field, AssetBundleFormat.Crc32(typed));
        png.Write(field);
    }
}
