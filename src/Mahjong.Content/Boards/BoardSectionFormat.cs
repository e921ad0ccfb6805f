/*
 * Converts a board section between its text form and its records, in both directions. Parse walks
 * the lines once, collecting each record in a RecordBuilder whose width, layer count and row
 * decide how the next line is read; Finish then turns the collected anchors into layout XML.
 * Format goes the other way, reading that XML back into a grid and drawing it as rows. Both lean
 * on BoardLayoutGrid.ToXml as the one spelling of a layout, so a change there affects what Format
 * accepts and what Parse produces. Nothing is kept between calls, and Parse reports damaged text
 * as a FormatException, which BoardContent logs before treating the section as missing.
 */
using System.Globalization;
using System.Text;

namespace Mahjong.Content.Boards;

/// <summary>
/// The text format of a section file: each board drawn as a picture of its layers, from which the reader
/// writes the board's layout XML (<see cref="BoardLayoutGrid.ToXml"/>).
/// <code>
/// # comment lines, only before the first record
/// == Board0001 allowPartialStack      record name, then its flags, if any
/// size 24 16                          width and height in half-tile cells
/// layer                               one per layer, ground first
/// 1.1.1.1                             one line per row: '1' a tile's upper-left cell, '.' an empty cell;
/// .                                   a row may stop after its last tile ("." for a row without one),
/// 1.1.1.1                             and a layer after its last row with a tile
/// </code>
/// Flags: "allowPartialStack" and "SCREEN_CAPTURE_ENABLED".
/// </summary>
public static class BoardSectionFormat
{
    /// <summary>
    /// BoardContent also finds the embedded sections and count files by this ending and cuts it off
    /// to get their names.
    /// </summary>
    public const string FileExtension = ".txt";

    private const string Header = "==";
    private const string SizeKeyword = "size";
    private const string LayerKeyword = "layer";
    private const string AllowPartialStackFlag = "allowPartialStack";
    private const string ScreenCaptureFlag = "SCREEN_CAPTURE_ENABLED";

    /// <exception cref="ArgumentException">A record's name is not plain, or its layout is not in the canonical form.</exception>
    public static string Format(BoardSection section, string? comment = null)
    {
        var text = new StringBuilder();
        // A null comment gives no lines, and blank lines inside a comment are dropped. The '#'
        // lines have to come before the first record, since Parse accepts them only there.
        foreach (var line in (comment ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            text.Append("# ").Append(line.TrimEnd()).Append('\n');
        }
        foreach (var record in section.Records)
        {
            if (!IsValidName(record.Name))
            {
                throw new ArgumentException($"Record name \"{record.Name}\" is not letters, digits, '_' and '-'.", nameof(section));
            }
            BoardLayoutGrid grid;
            try
            {
                grid = BoardLayoutGrid.Read(record.XmlTextData);
            }
            catch (FormatException e)
            {
                throw new ArgumentException($"The layout of \"{record.Name}\" is not readable: {e.Message}", nameof(section), e);
            }
            // The picture stores only the size, the layers and the tile cells, and Parse writes
            // the XML anew from these. XML spelled in another way would come back as a different
            // string, so it is refused here.
            if (grid.ToXml() != record.XmlTextData)
            {
                throw new ArgumentException($"The layout of \"{record.Name}\" is not in the canonical form, so it cannot be stored as a picture.", nameof(section));
            }
            text.Append(Header).Append(' ').Append(record.Name);
            if (record.AllowPartialStack)
            {
                text.Append(' ').Append(AllowPartialStackFlag);
            }
            if (record.ScreenCaptureEnabled)
            {
                text.Append(' ').Append(ScreenCaptureFlag);
            }
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"{SizeKeyword} {grid.Width} {grid.Height}\n");
            var cells = new char[grid.LayerCount, grid.Height, grid.Width];
            foreach (var a in grid.Anchors)
            {
                // The ToXml call above throws for an anchor outside the grid, so these indexes are
                // in range. Untouched cells stay '\0' and are drawn as '.' below.
                cells[a.Layer, a.Row, a.Column] = '1';
            }
            for (var l = 0; l < grid.LayerCount; l++)
            {
                text.Append(LayerKeyword).Append('\n');
                var rows = new List<string>();
                for (var r = 0; r < grid.Height; r++)
                {
                    var row = new StringBuilder(grid.Width);
                    for (var c = 0; c < grid.Width; c++)
                    {
                        row.Append(cells[l, r, c] == '1' ? '1' : '.');
                    }
                    // In a layer 6 cells wide, the row "1.1..." is stored as "1.1", and a row
                    // without tiles becomes an empty string.
                    rows.Add(row.ToString().TrimEnd('.'));
                }
                while (rows.Count > 0 && rows[^1].Length == 0)
                {
                    rows.RemoveAt(rows.Count - 1);
                }
                foreach (var row in rows)
                {
                    // An empty row between rows with tiles must be written as ".": Parse skips
                    // blank lines without counting them, so the rows after it would move up by
                    // one.
                    text.Append(row.Length == 0 ? "." : row).Append('\n');
                }
            }
        }
        return text.ToString();
    }

    /// <exception cref="FormatException">The text is not a section; the message names the line.</exception>
    public static BoardSection Parse(string sectionName, string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var records = new List<BoardRecord>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        RecordBuilder? current = null;

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd();
            var lineNumber = i + 1;
            if (line.StartsWith(Header, StringComparison.Ordinal))
            {
                // A header is the only sign that the previous record has ended, so that record is
                // completed before the new one starts.
                current?.Finish(records, Fail);
                var parts = line[Header.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0 || !IsValidName(parts[0]))
                {
                    throw Fail(lineNumber, "a record header needs a name of letters, digits, '_' and '-'");
                }
                // Names are compared ordinally and only within this section, so two that differ in
                // case count as different.
                if (!names.Add(parts[0]))
                {
                    throw Fail(lineNumber, $"record \"{parts[0]}\" appears twice");
                }
                current = new RecordBuilder(parts[0], lineNumber);
                foreach (var flag in parts.Skip(1))
                {
                    switch (flag)
                    {
                        case AllowPartialStackFlag:
                            current.AllowPartialStack = true;
                            break;
                        case ScreenCaptureFlag:
                            current.ScreenCapture = true;
                            break;
                        default:
                            throw Fail(lineNumber, $"unknown flag \"{flag}\"");
                    }
                }
            }
            else if (current is null)
            {
                // Past the first header a '#' line is no longer a comment; it is read as a size or
                // row and fails.
                if (line.Length > 0 && !line.StartsWith('#'))
                {
                    throw Fail(lineNumber, "text before the first record");
                }
            }
            else if (line.Length == 0)
            {
                continue;
            }
            else if (current.Width == 0)
            {
                var size = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // NumberStyles.None refuses signs and inner spaces, and a number too large for int
                // fails as well. Zero must be refused because a Width of 0 means that the size has
                // not been read yet.
                if (size.Length != 3 || size[0] != SizeKeyword
                    || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var width) || width <= 0
                    || !int.TryParse(size[2], NumberStyles.None, CultureInfo.InvariantCulture, out var height) || height <= 0)
                {
                    throw Fail(lineNumber, $"record \"{current.Name}\" needs \"{SizeKeyword} width height\" first");
                }
                current.Width = width;
                current.Height = height;
            }
            else if (line == LayerKeyword)
            {
                // The count includes the layer just begun, so its index is Layers - 1. A layer
                // with no rows after it still counts, as an empty one.
                current.Layers++;
                current.Row = 0;
            }
            else if (current.Layers == 0)
            {
                throw Fail(lineNumber, $"a row of \"{current.Name}\" before its first \"{LayerKeyword}\"");
            }
            else
            {
                // Row is the index the next row will get: with height 16, rows 0 to 15 pass and a
                // seventeenth fails.
                if (current.Row >= current.Height)
                {
                    throw Fail(lineNumber, $"layer {current.Layers - 1} of \"{current.Name}\" has more than {current.Height} rows");
                }
                // Together with the row check this keeps anchors inside the grid, so ToXml does
                // not throw its InvalidOperationException, which BoardContent would not catch.
                // Cells after a short line's end stay empty.
                if (line.Length > current.Width || line.Any(ch => ch is not ('1' or '.')))
                {
                    throw Fail(lineNumber, $"a row holds only '1' and '.', at most {current.Width} of them");
                }
                for (var c = 0; c < line.Length; c++)
                {
                    // The line "1.1" as second row of the ground layer adds the anchors (0, 1, 0)
                    // and (0, 1, 2).
                    if (line[c] == '1')
                    {
                        current.Anchors.Add(new BoardAnchor(current.Layers - 1, current.Row, c));
                    }
                }
                current.Row++;
            }
        }
        // No header follows the last record, so it is completed here.
        current?.Finish(records, Fail);
        if (records.Count == 0)
        {
            throw new FormatException($"Section {sectionName} holds no record.");
        }
        return new BoardSection(sectionName, records);

        // Returns the exception instead of throwing it, so that callers write "throw" themselves
        // and Finish can take it as a delegate.
        FormatException Fail(int lineNumber, string message) =>
            new(string.Create(CultureInfo.InvariantCulture, $"Section {sectionName}, line {lineNumber}: {message}."));
    }

    /// <summary>
    /// Excluding spaces matters because Parse splits the header at them, and a second word would be
    /// read as a flag.
    /// </summary>
    public static bool IsValidName(string name) =>
        name.Length is > 0 and <= 100 && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-');

    /// <summary>
    /// The record being read, filled line by line. The header's line number is kept because a
    /// missing size or layer shows only once the record ends.
    /// </summary>
    private sealed class RecordBuilder(string name, int headerLine)
    {
        public string Name { get; } = name;

        public bool AllowPartialStack { get; set; }

        public bool ScreenCapture { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public int Layers { get; set; }

        public int Row { get; set; }

        public List<BoardAnchor> Anchors { get; } = [];

        public void Finish(List<BoardRecord> records, Func<int, string, FormatException> fail)
        {
            if (Width == 0 || Layers == 0)
            {
                throw fail(headerLine, $"record \"{Name}\" has no size or no layer");
            }
            // ToXml restores what the picture left out: at width 4 the row "1.1" becomes "1010",
            // and rows missing at a layer's end become "0000".
            var xml = new BoardLayoutGrid(Width, Height, Layers, Anchors).ToXml();
            records.Add(new BoardRecord(Name, xml, AllowPartialStack, ScreenCapture));
        }
    }
}
