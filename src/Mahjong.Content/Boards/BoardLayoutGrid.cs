using System.Globalization;
using System.Text;
using System.Xml;

namespace Mahjong.Content.Boards;

/// <summary>
/// A layout as a grid of half-tile cells: "width" columns, "height" rows, a number of layers and the tile
/// anchors on them. <see cref="ToXml"/> writes the one canonical layout XML the content uses; <see cref="Read"/>
/// takes the tiles out of layout XML for pictures of the board (line breaks removed from a layer's text, rows
/// split at '+', '1' as a tile). The game's own reading of layouts belongs to its board code.
/// </summary>
public sealed record BoardLayoutGrid(int Width, int Height, int LayerCount, IReadOnlyList<BoardAnchor> Anchors)
{
    /// <summary>
    /// The layout XML: "board" with "width", "height" and one "layer" per layer; each row of a layer on its own
    /// line, ended by "+" except the last, '1' for an anchor and '0' for an empty cell.
    /// </summary>
    public string ToXml()
    {
        var grid = new bool[LayerCount, Height, Width];
        foreach (var a in Anchors)
        {
            if (a.Layer < 0 || a.Layer >= LayerCount || a.Row < 0 || a.Row >= Height || a.Column < 0 || a.Column >= Width)
            {
                throw new InvalidOperationException($"Anchor {a} lies outside the {Width} x {Height} x {LayerCount} layout.");
            }
            grid[a.Layer, a.Row, a.Column] = true;
        }
        var text = new StringBuilder((LayerCount * Height * (Width + 2)) + 64);
        text.Append(CultureInfo.InvariantCulture, $"<board><width>{Width}</width><height>{Height}</height>\n");
        for (var l = 0; l < LayerCount; l++)
        {
            text.Append("<layer>\n");
            for (var r = 0; r < Height; r++)
            {
                for (var c = 0; c < Width; c++)
                {
                    text.Append(grid[l, r, c] ? '1' : '0');
                }
                text.Append(r + 1 < Height ? "+\n" : "\n");
            }
            text.Append("</layer>\n");
        }
        text.Append("</board>");
        return text.ToString();
    }

    /// <exception cref="FormatException">The text is not a readable layout.</exception>
    public static BoardLayoutGrid Read(string xmlTextData)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xmlTextData),
                new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            document.Load(reader);
        }
        catch (XmlException e)
        {
            throw new FormatException("The layout is not well-formed XML: " + e.Message, e);
        }
        var board = document.GetElementsByTagName("board").OfType<XmlElement>().FirstOrDefault()
            ?? throw new FormatException("The layout has no \"board\" element.");
        var width = ReadSize(board, "width");
        var height = ReadSize(board, "height");
        var anchors = new List<BoardAnchor>();
        var layer = 0;
        foreach (var element in document.GetElementsByTagName("layer").OfType<XmlElement>())
        {
            var rows = element.InnerText.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal).Split('+');
            for (var r = 0; r < Math.Min(height, rows.Length); r++)
            {
                for (var c = 0; c < Math.Min(width, rows[r].Length); c++)
                {
                    if (rows[r][c] == '1')
                    {
                        anchors.Add(new BoardAnchor(layer, r, c));
                    }
                }
            }
            layer++;
        }
        return new BoardLayoutGrid(width, height, layer, anchors);
    }

    private static int ReadSize(XmlElement board, string name) =>
        board[name] is { } element && int.TryParse(element.InnerText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"The \"board\" element has no positive whole-number \"{name}\".");
}
