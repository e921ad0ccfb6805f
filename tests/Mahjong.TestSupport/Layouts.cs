using System.Globalization;
using System.Text;

namespace Mahjong.TestSupport;

/// <summary>Layout texts for the tests: rows of cells joined by "+", one text per layer.</summary>
public static class Layouts
{
    public static string Xml(int width, int height, params string[] layers)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"<board><width>{width}</width><height>{height}</height>");
        foreach (var layer in layers)
        {
            text.Append("<layer>").Append(layer).Append("</layer>");
        }
        return text.Append("</board>").ToString();
    }

    public static string Rows(params string[] rows) => string.Join("+", rows);

    /// <summary>The four-tile square: width 4, height 4, anchors (0, 0), (0, 2), (2, 0) and (2, 2).</summary>
    public static string Square => Xml(4, 4, Rows("1010", "0000", "1010", "0000"));

    /// <summary>A layer of tiles side by side: <paramref name="tileColumns"/> × <paramref name="tileRows"/> tiles with an offset of cells.</summary>
    public static string Block(int width, int height, int tileColumns, int tileRows, int cellColumn, int cellRow)
    {
        var grid = new char[height][];
        for (var r = 0; r < height; r++)
        {
            grid[r] = new string('0', width).ToCharArray();
        }
        for (var r = 0; r < tileRows; r++)
        {
            for (var c = 0; c < tileColumns; c++)
            {
                grid[cellRow + (2 * r)][cellColumn + (2 * c)] = '1';
            }
        }
        return Rows([.. grid.Select(g => new string(g))]);
    }

    /// <summary>A 144-tile pyramid: 10 × 8, 8 × 6 and 4 × 4 tiles, each layer resting fully on the one below.</summary>
    public static string Pyramid144 => Xml(20, 16, Block(20, 16, 10, 8, 0, 0), Block(20, 16, 8, 6, 2, 2), Block(20, 16, 4, 4, 6, 4));

    /// <summary>A small pyramid of 36 tiles with half-tile offsets on its top layer.</summary>
    public static string Pyramid36 => Xml(12, 8, Block(12, 8, 6, 4, 0, 0), Block(12, 8, 4, 2, 2, 2), Block(12, 8, 2, 2, 3, 1), Block(12, 8, 2, 1, 3, 3));
}
