/*
 * Follows a board's thumbnail from its layout to RGBA pixels, with a folder of PNG files as the
 * cache between. The first test goes the way the game does, from board record to sprite to texture
 * through the ResourceRegistry; the others call the source's Draw directly to reach a damaged
 * file, an undrawable board and drawing off the thread. Each test has its own host, and errors are
 * read from that host's log.
 */
using Mahjong.Content.Boards;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;

namespace Mahjong.App.Tests;

public sealed class SkiaBoardThumbnailSourceTests
{
    private static BoardData Record(EngineRuntime engine, string section, int position) =>
        ResourceRegistry.For(engine).Load<BoardsData>(section)!.boardsData[position];

    [Fact]
    public void A_level_buttons_thumbnail_is_drawn_into_the_cache_on_first_use_and_decoded_into_straight_rgba()
    {
        using var host = new HeadlessHost();
        SkiaBoardThumbnailSource.RegisterBoards(host.Engine);
        var registry = ResourceRegistry.For(host.Engine);
        var folder = Path.Combine(host.Engine.Settings.PersistentDataPath, SkiaBoardThumbnailSource.CacheFolderName);

        // The sprite already has its name and size at this point, but no picture has been drawn:
        // the missing file below shows that loading a record costs no drawing.
        var sprite = Record(host.Engine, "BoardsData0_1", 0).thumbnailSprite!;
        Assert.Equal("Thumb_Board0051", sprite.Name);
        Assert.Same(sprite, registry.Load<Sprite>("ThumbsFolder/Thumb_Board0051"));
        Assert.False(File.Exists(Path.Combine(folder, "Thumb_Board0051.png")));

        // Asking for the texture is what triggers the drawing and writes the cache file.
        var texture = registry.GetTexture(sprite.TextureId)!;

        Assert.True(File.Exists(Path.Combine(folder, "Thumb_Board0051.png")));
        Assert.Equal((192, 128), (texture.Width, texture.Height));
        // The size the sprite stated before the drawing has to agree with the texture that was
        // then made.
        Assert.Equal((sprite.TextureWidth, sprite.TextureHeight), (texture.Width, texture.Height));
        // Clear corners around opaque tiles; a tile's face keeps its own colour (not darkened by its alpha).
        Assert.Equal(0, texture.Pixels[3]);
        // Each pixel takes four bytes with alpha last, so pixel i has its alpha at 4i + 3. More
        // than a tenth of the 24,576 pixels must be fully opaque.
        var opaque = Enumerable.Range(0, texture.Width * texture.Height).Where(i => texture.Pixels[(4 * i) + 3] == 255).ToList();
        Assert.True(opaque.Count > texture.Width * texture.Height / 10, $"{opaque.Count} opaque pixels");
        Assert.Contains(opaque, i => texture.Pixels[4 * i] > 0xD0 && texture.Pixels[(4 * i) + 1] > 0xC8);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_damaged_cache_file_is_drawn_again_and_a_board_that_cannot_be_drawn_gives_none()
    {
        using var host = new HeadlessHost();
        // Both errors are provoked on purpose below and are announced to the host beforehand.
        host.ExpectError("Thumb_Board0001.png does not decode");
        host.ExpectError("BoardThumbnailCache::GetOrCreate Broken failed");
        var source = SkiaBoardThumbnailSource.For(host.Engine);
        var record = new BoardRecord("Board0001", BoardContent.TryGetSection("BoardsData0_0", out var section) ? section.Records[0].XmlTextData : "");
        // This first drawing puts the file into the cache, which is then overwritten with four
        // bytes that are no PNG.
        Assert.NotNull(source.Draw("t", record));
        var path = Path.Combine(source.Folder, "Thumb_Board0001.png");
        File.WriteAllBytes(path, [1, 2, 3, 4]);

        var redrawn = source.Draw("t", record);

        Assert.NotNull(redrawn);
        Assert.Equal(192 * 128 * 4, redrawn.Pixels.Length);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("drawing it again", StringComparison.Ordinal));
        // More than the four planted bytes shows that the damaged file was replaced, beyond a good
        // picture being returned.
        Assert.True(new FileInfo(path).Length > 4);

        // A layout with only a width cannot be drawn: the result is null, and no cache file may be
        // left behind for it.
        Assert.Null(source.Draw("u", new BoardRecord("Broken", "<board><width>4</width></board>")));
        Assert.False(File.Exists(Path.Combine(source.Folder, "Thumb_Broken.png")));
    }

    [Fact]
    public void Drawn_for_the_served_game_a_thumbnail_is_clear_at_once_and_its_picture_arrives_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        var source = SkiaBoardThumbnailSource.For(host.Engine, offThread: true);
        var record = new BoardRecord("Board0001", BoardContent.TryGetSection("BoardsData0_0", out var section) ? section.Records[0].XmlTextData : "");

        var texture = source.Draw("t", record)!;

        Assert.Equal((192, 128), (texture.Width, texture.Height));
        // Version tells the two states apart: 0 while the texture is still the clear one, 1 once
        // the drawn picture has been put in, which happens while the host runs frames.
        Assert.Equal(0, texture.Version);
        host.WaitUntil("the drawn picture", () => texture.Version == 1, 5_000_000);
        Assert.Contains(Enumerable.Range(0, texture.Width * texture.Height), i => texture.Pixels[(4 * i) + 3] == 255);
        Assert.Empty(host.Log.Errors);
    }
}
