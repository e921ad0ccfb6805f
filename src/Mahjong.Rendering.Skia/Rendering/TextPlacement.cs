namespace Mahjong.Rendering.Skia.Rendering;

/// <summary>
/// Places the lines of a block of text around its origin, as the page does too: the block sits by its anchor
/// (rows upper, middle, lower; columns left, centre, right) and its lines line up by the alignment. The lines
/// come broken by the engine and are drawn as they are.
/// </summary>
public static class TextPlacement
{
    public static Line[] Place(IReadOnlyList<string> lines, Func<string, float> measure, float lineHeight, float ascent, int anchor, int alignment)
    {
        var widths = new float[lines.Count];
        var blockWidth = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            widths[i] = measure(lines[i]);
            blockWidth = Math.Max(blockWidth, widths[i]);
        }
        var blockHeight = lines.Count * lineHeight;
        var left = (anchor % 3) switch { 0 => 0f, 1 => -blockWidth / 2f, _ => -blockWidth };
        var top = (anchor / 3) switch { 0 => 0f, 1 => -blockHeight / 2f, _ => -blockHeight };
        var result = new Line[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var x = alignment switch { 1 => left + ((blockWidth - widths[i]) / 2f), 2 => left + blockWidth - widths[i], _ => left };
            result[i] = new Line(lines[i], x, top + (i * lineHeight) + ascent);
        }
        return result;
    }

    /// <summary>One line: its text, its left edge and its baseline in text space.</summary>
    public readonly record struct Line(string Text, float X, float Baseline);
}
