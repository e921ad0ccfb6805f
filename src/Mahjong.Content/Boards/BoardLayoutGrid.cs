using System.Globalization;
using System.Text;
using Mahjong.Game.Board;

namespace Mahjong.Content.Boards;

/// <summary>
/// A layout as a grid of half-tile cells: "width" columns, "height" rows, a number of layers and the tile
/// anchors on them. <see cref="ToXml"/> writes the one canonical layout XML the content uses; <see cref="Read"/>
/// takes the tiles out of layout XML for pictures and sections of the board through the game's own reader.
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

    /// <summary>The tiles of layout XML, as the game's board reads them (<see cref="BoardLayout"/>).</summary>
    /// <exception cref="FormatException">The text is not a layout the game can build.</exception>
    public static BoardLayoutGrid Read(string xmlTextData)
    {
        if (!BoardLayout.TryParse(xmlTextData, out var layout, out var error))
        {
            throw new FormatException(error);
        }
        return new BoardLayoutGrid(layout!.Width, layout.Height, layout.LayerCount,
            [.. layout.Anchors().Select(a => new BoardAnchor(a.Layer, a.Row, a.Column))]);
    }
}
