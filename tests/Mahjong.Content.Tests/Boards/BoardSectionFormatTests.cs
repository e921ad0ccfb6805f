/*
 * Tests the text format in which board sections are stored and its conversion to and from the
 * game's layout XML. Format writes each record as a header with flags, a size and one picture per
 * layer, and Parse rebuilds the XML from that. The two must be exact inverses, so Format refuses
 * what Parse could not restore, and Parse names the section in each error. One test also compares
 * the two layout readers, BoardLayout and BoardLayoutGrid, which must agree on tiles and error
 * messages.
 */
using Mahjong.Content.Boards;
using Mahjong.Game.Board;

namespace Mahjong.Content.Tests.Boards;

public sealed class BoardSectionFormatTests
{
    /// <summary>
    /// Without anchors the layer count is 1, because Max would throw on an empty list.
    /// </summary>
    private static string Xml(int width, int height, params BoardAnchor[] anchors) =>
        new BoardLayoutGrid(width, height, anchors.Length == 0 ? 1 : anchors.Max(a => a.Layer) + 1, anchors).ToXml();

    [Fact]
    public void Records_with_their_layouts_and_flags_survive_a_round_trip()
    {
        var section = new BoardSection("BoardsData0_0",
        [
            new BoardRecord("Board0001", Xml(4, 4, new(0, 0, 0), new(0, 0, 2), new(0, 2, 0), new(0, 2, 2))),
            new BoardRecord("Board0002", Xml(6, 3, new(0, 1, 0), new(0, 1, 2), new(0, 1, 4), new(1, 1, 1)), AllowPartialStack: true),
            // An upper layer that is empty, and an anchor in the last row and column.
            new BoardRecord("Board0003", new BoardLayoutGrid(5, 5, 3, [new(0, 4, 4), new(2, 0, 0)]).ToXml(), ScreenCaptureEnabled: true),
        ]);

        var text = BoardSectionFormat.Format(section, "a comment\nof two lines");
        var back = BoardSectionFormat.Parse("BoardsData0_0", text);

        Assert.Equal(section.Records, back.Records);
        // Each comment line gets its own "# ". Empty cells at the end of a row are left out, an
        // empty row between others is a single dot, and the empty fourth row is not written.
        Assert.StartsWith("# a comment\n# of two lines\n== Board0001\nsize 4 4\nlayer\n1.1\n.\n1.1\n", text, StringComparison.Ordinal);
        Assert.Contains("== Board0002 allowPartialStack\n", text, StringComparison.Ordinal);
        // The anchor in row 4, column 4 needs four dots for the rows above it and four before the
        // 1. The empty middle layer is just the word "layer".
        Assert.Contains("== Board0003 SCREEN_CAPTURE_ENABLED\nsize 5 5\nlayer\n.\n.\n.\n.\n....1\nlayer\nlayer\n1\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_layout_xml_is_the_grammar_with_full_rows()
    {
        var section = BoardSectionFormat.Parse("S", "== B\nsize 4 4\nlayer\n1.1\n.\n1.1\n");

        // Parsing pads what the picture left out: each row to four cells and the layer to four
        // rows, with '+' between rows.
        Assert.Equal("<board><width>4</width><height>4</height>\n<layer>\n1010+\n0000+\n1010+\n0000\n</layer>\n</board>",
            section.Records[0].XmlTextData);
        Assert.Equal([new(0, 0, 0), new(0, 0, 2), new(0, 2, 0), new(0, 2, 2)], BoardLayoutGrid.Read(section.Records[0].XmlTextData).Anchors);
    }

    [Theory]
    [InlineData("<board><width>4</width><height>2</height><layer>\n  1 0 1 0 +\n  0 0 0 0\n</layer></board>", 2)]
    [InlineData("<board><width>4</width><height>2</height><layer>1010+000</layer></board>", null)]
    [InlineData("<board><width>4</width><height>2</height></board>", null)]
    public void Pictures_and_sections_read_a_layout_as_the_game_builds_it(string xml, int? tiles)
    {
        // A null tile count marks a layout that must be refused: one with a row that is too short,
        // and one with no layer.
        var readable = BoardLayout.TryParse(xml, out var layout, out var error);

        Assert.Equal(tiles is not null, readable);
        if (!readable)
        {
            // Both readers must refuse with the same message, so neither wording can change alone.
            Assert.Equal(error, Assert.Throws<FormatException>(() => BoardLayoutGrid.Read(xml)).Message);
            return;
        }
        Assert.Equal(tiles, layout!.CountAnchors(lettersToo: false));
        // The anchors are compared in order, so both readers must also go through layers, rows and
        // columns alike.
        Assert.Equal(layout.Anchors().Select(a => new BoardAnchor(a.Layer, a.Row, a.Column)), BoardLayoutGrid.Read(xml).Anchors);
    }

    [Theory]
    [InlineData("== B\nlayer\n1\n", "line 2")]
    [InlineData("== B\nsize 4 x\nlayer\n1\n", "line 2")]
    [InlineData("== B\nsize 4 2\n1\n", "before its first")]
    [InlineData("== B\nsize 4 2\nlayer\n1..1.\n", "at most 4")]
    [InlineData("== B\nsize 4 2\nlayer\n1.0\n", "only '1' and '.'")]
    [InlineData("== B\nsize 4 2\nlayer\n1\n.\n1\n", "more than 2 rows")]
    [InlineData("== B sparkle\nsize 4 2\nlayer\n1\n", "unknown flag")]
    [InlineData("== B\nsize 2 2\nlayer\n1\n== B\nsize 2 2\nlayer\n1\n", "appears twice")]
    [InlineData("== ../B\nsize 2 2\nlayer\n1\n", "needs a name")]
    [InlineData("stray\n== B\nsize 2 2\nlayer\n1\n", "before the first record")]
    [InlineData("== B\nsize 2 2\n", "no size or no layer")]
    [InlineData("# only a comment\n", "holds no record")]
    public void A_damaged_section_is_refused_with_the_place_of_the_fault(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => BoardSectionFormat.Parse("BoardsData3_1", text));
        // The message has to tell what is wrong or where, and the section name is checked
        // separately.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("BoardsData3_1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Layout_text_that_the_picture_cannot_restore_exactly_is_not_written()
    {
        var spaced = "<board><width>2</width><height>2</height><layer>1 0+00</layer></board>";
        // The space inside the layer would be lost on the way back, so writing it is an error
        // instead of a silent change. The record name with a slash is refused too.
        Assert.Throws<ArgumentException>(() => BoardSectionFormat.Format(new BoardSection("S", [new BoardRecord("B", spaced)])));
        Assert.Throws<ArgumentException>(() => BoardSectionFormat.Format(new BoardSection("S", [new BoardRecord("a/b", Xml(2, 2, new BoardAnchor(0, 0, 0)))])));
    }

    [Fact]
    public void Crlf_line_ends_and_trailing_spaces_read_like_plain_ones()
    {
        var plain = BoardSectionFormat.Parse("S", "== B\nsize 4 2\nlayer\n1.1\n");
        // Spaces after a name or a row, and the carriage return, must not become part of the
        // record.
        var windows = BoardSectionFormat.Parse("S", "== B  \r\nsize 4 2\r\nlayer\r\n1.1  \r\n");
        Assert.Equal(plain.Records, windows.Records);
    }
}
