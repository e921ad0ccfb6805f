using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Mahjong.Engine.Xml;

namespace Mahjong.Game.Board;

/// <summary>
/// A board's layout text read into its sizes and layer grids: "width" and "height" of the first "board"
/// element, in half-tile cells, and every "layer" element, each a grid of rows split at "+".
/// </summary>
public sealed class BoardLayout
{
    private static LastRead? s_lastRead;

    private BoardLayout(int width, int height, IReadOnlyList<string> layerTexts, IReadOnlyList<string[]> layerRows, string boardText)
    {
        Width = width;
        Height = height;
        LayerTexts = layerTexts;
        LayerRows = layerRows;
        BoardText = boardText;
    }

    /// <summary>Number of half-tile columns.</summary>
    public int Width { get; }

    /// <summary>Number of half-tile rows.</summary>
    public int Height { get; }

    /// <summary>Each layer's text as written, white space included.</summary>
    public IReadOnlyList<string> LayerTexts { get; }

    /// <summary>Each layer's rows, white space removed.</summary>
    public IReadOnlyList<string[]> LayerRows { get; }

    /// <summary>The "board" element as text, for the log.</summary>
    public string BoardText { get; }

    public int LayerCount => LayerRows.Count;

    /// <summary>The cell (row, column) of a layer; only cells inside the sizes are read.</summary>
    public char Cell(int layer, int row, int column) => LayerRows[layer][row][column];

    /// <summary>Some layer's text holds a Latin letter: in debug mode that makes it a test layout, whose letters are tiles too.</summary>
    public bool HoldsLatinLetter => LayerTexts.Any(HasLatinLetter);

    /// <summary>A tile's upper-left cell: a '1', or with <paramref name="lettersToo"/> also a Latin letter (a preset face).</summary>
    public static bool IsAnchor(char cell, bool lettersToo) => cell == '1' || (lettersToo && char.IsAsciiLetter(cell));

    /// <summary>The number of tiles the layout places.</summary>
    public int CountAnchors(bool lettersToo)
    {
        var count = 0;
        for (var l = 0; l < LayerCount; l++)
        {
            for (var r = 0; r < Height; r++)
            {
                var row = LayerRows[l][r];
                for (var c = 0; c < Width; c++)
                {
                    if (IsAnchor(row[c], lettersToo))
                    {
                        count++;
                    }
                }
            }
        }
        return count;
    }

    /// <summary>Every tile anchor as (layer, row, column), layer by layer and row by row.</summary>
    public IEnumerable<(int Layer, int Row, int Column)> Anchors(bool lettersToo = false)
    {
        for (var l = 0; l < LayerCount; l++)
        {
            for (var r = 0; r < Height; r++)
            {
                for (var c = 0; c < Width; c++)
                {
                    if (IsAnchor(LayerRows[l][r][c], lettersToo))
                    {
                        yield return (l, r, c);
                    }
                }
            }
        }
    }

    /// <summary>Reads a layout; false with a reason when the text cannot be built into a board.</summary>
    public static bool TryParse(string? xml, out BoardLayout? layout, out string error)
    {
        // A layout is read again at every build of its board and nothing changes one once read: the last is kept.
        if (s_lastRead is { } last && string.Equals(last.Xml, xml, StringComparison.Ordinal))
        {
            layout = last.Layout;
            error = "";
            return true;
        }
        if (!Read(xml, out layout, out error))
        {
            return false;
        }
        s_lastRead = new LastRead(xml!, layout!);
        return true;
    }

    /// <summary>
    /// Reads a layout for its picture: as <see cref="TryParse"/>, except that rows and layers shorter than the
    /// sizes read as empty cells instead of failing.
    /// </summary>
    public static bool TryParseWithShortRows(string? xml, out BoardLayout? layout, out string error) =>
        TryParse(xml, out layout, out error) || Read(xml, out layout, out error, padShortRows: true);

    private static bool Read(string? xml, out BoardLayout? layout, out string error, bool padShortRows = false)
    {
        layout = null;
        XDocument document;
        try
        {
            document = LoadSafely(xml ?? "");
        }
        catch (XmlException e)
        {
            error = "the layout is not well-formed XML: " + e.Message;
            return false;
        }
        var board = document.Descendants("board").FirstOrDefault();
        if (board is null)
        {
            error = "the layout has no board element";
            return false;
        }
        if (!TryReadSize(board, "width", out var width, out error) || !TryReadSize(board, "height", out var height, out error))
        {
            return false;
        }
        var texts = new List<string>();
        var rows = new List<string[]>();
        foreach (var layer in document.Descendants("layer"))
        {
            var text = layer.Value;
            var grid = RemoveWhiteSpace(text).Split('+');
            if (padShortRows)
            {
                grid = Padded(grid, width, height);
            }
            if (grid.Length < height)
            {
                error = $"layer {texts.Count} has {grid.Length} rows, fewer than the height {height}";
                return false;
            }
            for (var r = 0; r < height; r++)
            {
                if (grid[r].Length < width)
                {
                    error = $"row {r} of layer {texts.Count} has {grid[r].Length} cells, fewer than the width {width}";
                    return false;
                }
            }
            texts.Add(text);
            rows.Add(grid);
        }
        if (texts.Count == 0)
        {
            error = "the layout has no layer element";
            return false;
        }
        layout = new BoardLayout(width, height, texts, rows, board.ToString(SaveOptions.DisableFormatting));
        error = "";
        return true;
    }

    private static string[] Padded(string[] grid, int width, int height)
    {
        var rows = new string[Math.Max(grid.Length, height)];
        for (var r = 0; r < rows.Length; r++)
        {
            var row = r < grid.Length ? grid[r] : "";
            rows[r] = row.Length < width ? row.PadRight(width, '0') : row;
        }
        return rows;
    }

    public static string RemoveWhiteSpace(string text)
    {
        var chars = new char[text.Length];
        var n = 0;
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c))
            {
                chars[n++] = c;
            }
        }
        return new string(chars, 0, n);
    }

    public static bool HasLatinLetter(string text) => text.Any(char.IsAsciiLetter);

    private static bool TryReadSize(XElement board, string name, out int value, out string error)
    {
        var element = board.Element(name);
        if (element is null || !int.TryParse(element.Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            value = 0;
            error = $"the board's {name} is not a number";
            return false;
        }
        if (value < 1)
        {
            error = $"the board's {name} {value} is not positive";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Reads XML through the engine's safe reader: no document type definitions, nothing fetched.</summary>
    private static XDocument LoadSafely(string xml) => SafeXml.Parse(xml);

    private sealed record LastRead(string Xml, BoardLayout Layout);
}
