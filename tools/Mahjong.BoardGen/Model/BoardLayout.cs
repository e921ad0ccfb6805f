using System.Globalization;
using System.Xml;
using Mahjong.Content.Boards;

namespace Mahjong.BoardGen.Model;

/// <summary>
/// A board layout as the board builder reads it: a grid of half-tile cells ("width" columns, "height" rows)
/// per layer, where a tile anchored at (r, c) covers the cells (r..r+1, c..c+1).
/// </summary>
public sealed class BoardLayout
{
    public BoardLayout(int width, int height, int layerCount, IEnumerable<TileAnchor> tiles)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(layerCount);
        Width = width;
        Height = height;
        LayerCount = layerCount;
        Tiles = tiles.OrderBy(t => t.Layer).ThenBy(t => t.Row).ThenBy(t => t.Column).ToArray();
        foreach (var t in Tiles)
        {
            if (t.Layer < 0 || t.Layer >= layerCount || t.Row < 0 || t.Row >= height || t.Column < 0 || t.Column >= width)
            {
                throw new ArgumentException($"Tile {t} lies outside the {width} x {height} x {layerCount} layout.", nameof(tiles));
            }
        }
    }

    /// <summary>Columns of half-tile cells ("width").</summary>
    public int Width { get; }

    /// <summary>Rows of half-tile cells ("height").</summary>
    public int Height { get; }

    /// <summary>Number of "layer" elements.</summary>
    public int LayerCount { get; }

    /// <summary>Every tile, ordered by layer, row and column (the order the builder creates them in).</summary>
    public IReadOnlyList<TileAnchor> Tiles { get; }

    /// <summary>The layout XML in the content's canonical form (one row per line, '0' and '1').</summary>
    public string ToLayoutText() =>
        new BoardLayoutGrid(Width, Height, LayerCount, [.. Tiles.Select(t => new BoardAnchor(t.Layer, t.Row, t.Column))]).ToXml();

    /// <summary>
    /// Reads layout XML the way the board builder does: the first "board" element with its "width" and
    /// "height", every "layer" element in document order, white space removed from a layer's text, rows split
    /// at '+', and only '1' as an anchor.
    /// </summary>
    /// <exception cref="FormatException">The text is not a layout the builder can finish.</exception>
    public static BoardLayout Parse(string layoutText)
    {
        var document = new XmlDocument { XmlResolver = null };
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(layoutText), settings);
            document.Load(reader);
        }
        catch (XmlException e)
        {
            throw new FormatException($"The layout is not well-formed XML: {e.Message}", e);
        }
        var board = document.GetElementsByTagName("board").Cast<XmlElement>().FirstOrDefault()
            ?? throw new FormatException("The layout has no \"board\" element.");
        var width = ReadSize(board, "width");
        var height = ReadSize(board, "height");
        var layers = document.GetElementsByTagName("layer").Cast<XmlElement>().ToList();
        if (layers.Count == 0)
        {
            throw new FormatException("The layout has no \"layer\" element.");
        }
        var tiles = new List<TileAnchor>();
        for (var l = 0; l < layers.Count; l++)
        {
            var rows = new string(layers[l].InnerText.Where(ch => !char.IsWhiteSpace(ch)).ToArray()).Split('+');
            if (rows.Length < height)
            {
                throw new FormatException($"Layer {l} has {rows.Length} rows; the layout needs {height}.");
            }
            for (var r = 0; r < height; r++)
            {
                if (rows[r].Length < width)
                {
                    throw new FormatException($"Row {r} of layer {l} has {rows[r].Length} cells; the layout needs {width}.");
                }
                for (var c = 0; c < width; c++)
                {
                    if (rows[r][c] == '1')
                    {
                        tiles.Add(new TileAnchor(l, r, c));
                    }
                }
            }
        }
        return new BoardLayout(width, height, layers.Count, tiles);
    }

    private static int ReadSize(XmlElement board, string name)
    {
        var element = board[name] ?? throw new FormatException($"The \"board\" element has no \"{name}\".");
        if (!int.TryParse(element.InnerText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            throw new FormatException($"The \"{name}\" of the board is not a positive whole number: \"{element.InnerText}\".");
        }
        return value;
    }
}
