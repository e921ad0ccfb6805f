/*
 * Tests the thumbnail files a cache keeps in a folder: when they are reused, when they are
 * redrawn, and how bad names and failures end. The tile source is passed as a callback, so
 * counting its calls tells a redraw from a reuse. The cache is not handed a host, yet its errors
 * are read from the host's log, so each test creates a host first.
 */
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Logging;
using Mahjong.Rendering.Skia.Thumbnails;
using SkiaSharp;

namespace Mahjong.Rendering.Skia.Tests.Thumbnails;

public sealed class BoardThumbnailCacheTests : IDisposable
{
    private static readonly TilePlacement[] Row = [new(0, 0, 0), new(0, 0, 2)];

    /// <summary>
    /// A folder of its own for each test instance. It is only named here, not created, which lets a
    /// test check that a refused name leaves no folder behind.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mahjong-thumbs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A refused name never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_thumbnail_is_drawn_once_then_served_from_the_folder()
    {
        using var host = new HeadlessHost();
        var cache = new BoardThumbnailCache(_folder);
        var draws = 0;
        IReadOnlyList<TilePlacement> Tiles()
        {
            draws++;
            return Row;
        }

        var path = cache.GetOrCreate("Board0001", "layout A", Tiles);
        Assert.Equal(Path.Combine(_folder, "Thumb_Board0001.png"), path);
        using (var bitmap = SKBitmap.Decode(path))
        {
            Assert.Equal(ThumbnailStyle.Default.Width, bitmap.Width);
        }
        // A new cache on the same folder can know the picture only from disk, so an unchanged
        // count shows that the file itself was reused.
        Assert.Equal(path, new BoardThumbnailCache(_folder).GetOrCreate("Board0001", "layout A", Tiles));
        Assert.Equal(1, draws);
        // No temporary file may stay behind once the picture is in place.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_changed_layout_or_look_is_drawn_again()
    {
        using var host = new HeadlessHost();
        var draws = 0;
        IReadOnlyList<TilePlacement> Tiles()
        {
            draws++;
            return Row;
        }
        new BoardThumbnailCache(_folder).GetOrCreate("Board0002", "layout A", Tiles);
        // Same record name, other layout text: the name alone must not decide that a stored
        // picture still fits.
        new BoardThumbnailCache(_folder).GetOrCreate("Board0002", "layout B", Tiles);
        Assert.Equal(2, draws);

        // Here the layout is unchanged and only the style differs, so the third draw comes from
        // the look alone; the width of 64 shows that the new picture is the one returned.
        var path = new BoardThumbnailCache(_folder, new ThumbnailStyle { Width = 64, Height = 48 }).GetOrCreate("Board0002", "layout B", Tiles);
        Assert.Equal(3, draws);
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal(64, bitmap.Width);
    }

    [Fact]
    public void A_damaged_picture_is_drawn_again()
    {
        using var host = new HeadlessHost();
        var cache = new BoardThumbnailCache(_folder);
        var path = cache.GetOrCreate("Board0003", "layout", () => Row)!;
        // An empty file still exists under the right name but holds no picture. Even the cache
        // that wrote it has to notice and draw it again.
        File.WriteAllBytes(path, []);

        Assert.Equal(path, cache.GetOrCreate("Board0003", "layout", () => Row));
        Assert.True(new FileInfo(path).Length > 0);
    }

    /// <summary>
    /// The names would climb out of the folder, enter a subfolder, be empty, or contain a space.
    /// </summary>
    [Theory]
    [InlineData("../Board1")]
    [InlineData("sub/Board1")]
    [InlineData("")]
    [InlineData("Board 1")]
    public void Names_that_are_not_plain_record_names_are_refused(string name)
    {
        using var host = new HeadlessHost();
        // Declared before the call, as the error is logged during it.
        host.ExpectError("BoardThumbnailCache::GetOrCreate refuses the record name");
        var cache = new BoardThumbnailCache(_folder);

        Assert.Null(cache.GetOrCreate(name, "layout", () => Row));
        Assert.True(host.Log.Contains("BoardThumbnailCache::GetOrCreate refuses the record name", LogLevel.Error));
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void A_failure_to_draw_is_logged_and_gives_none()
    {
        using var host = new HeadlessHost();
        host.ExpectError("BoardThumbnailCache::GetOrCreate Board0004 failed: not a layout");
        var cache = new BoardThumbnailCache(_folder);

        // The exception comes from the tile callback. GetOrCreate must catch it, log its message
        // after the record name and return null instead of passing it on.
        Assert.Null(cache.GetOrCreate("Board0004", "layout", () => throw new FormatException("not a layout")));
        Assert.True(host.Log.Contains("BoardThumbnailCache::GetOrCreate Board0004 failed: not a layout", LogLevel.Error));
    }
}
