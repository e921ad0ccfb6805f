using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// A text in its rectangle: font size, colour, alignment, wrapping or overflowing lines. Lines are broken
/// with the engine's text metrics, and the same lines go to the display, so what is measured is drawn.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<string> _scratch = [];
    private string _value = "";
    private string[] _lines = [];
    private (string Text, int Size, FontStyle Style, float Width, ITextMetrics? Metrics) _linesKey;
    private int _linesVersion;
    private int _drawnVersion = -1;
    private string[] _drawnLines = [];
    private string _drawnText = "";

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => _value;
        set => DrawState.Set(ref _value, value ?? "");
    }

    public int FontSize { get; set => DrawState.Set(ref field, value); } = 14;

    public FontStyle FontStyle { get; set => DrawState.Set(ref field, value); } = FontStyle.Normal;

    /// <summary>The font's name; empty for the display's default font.</summary>
    public string Font { get; set => DrawState.Set(ref field, value); } = "";

    public TextAnchor Alignment { get; set => DrawState.Set(ref field, value); } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set => DrawState.Set(ref field, value); } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set => DrawState.Set(ref field, value); } = VerticalWrapMode.Truncate;

    public float LineSpacing { get; set => DrawState.Set(ref field, value); } = 1f;

    /// <summary>The width of the text's widest line when nothing wraps.</summary>
    public float PreferredWidth
    {
        get
        {
            var metrics = Metrics;
            return TextLayout.Widest(LinesFor(float.PositiveInfinity, metrics), FontSize, FontStyle, metrics);
        }
    }

    /// <summary>The height of all lines at the rectangle's current width (when wrapping).</summary>
    public float PreferredHeight
    {
        get
        {
            var metrics = Metrics;
            var lines = LinesFor(WrapWidth, metrics);
            return HeightOf(lines.Length, metrics);
        }
    }

    /// <summary>The lines as drawn at the current size.</summary>
    public IReadOnlyList<string> Lines => LinesFor(WrapWidth, Metrics);

    private ITextMetrics Metrics => Engine is { } e ? CanvasUpdateSystem.For(e).TextMetrics : CanvasUpdateSystem.DefaultMetrics;

    private float WrapWidth => HorizontalOverflow == HorizontalWrapMode.Wrap ? Math.Max(0.0001f, RectTransform.Width) : float.PositiveInfinity;

    internal override void AddDrawItems(List<UiDrawItem> items, in DrawContext context)
    {
        var color = FinalColor(context);
        if (color.A <= 0f || _value.Length == 0)
        {
            return;
        }
        var size = RectTransform.SizeAt(context.Stamp);
        var width = HorizontalOverflow == HorizontalWrapMode.Wrap ? Math.Max(0.0001f, size.X) : float.PositiveInfinity;
        var lines = LinesFor(width, context.Metrics);
        var lineHeight = context.Metrics.LineHeight(FontSize, FontStyle) * LineSpacing;
        var shown = lines.Length;
        if (VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0f)
        {
            shown = Math.Min(shown, Math.Max(0, (int)MathF.Floor((size.Y + 0.001f) / lineHeight)));
        }
        if (shown == 0)
        {
            return;
        }
        if (_drawnVersion != _linesVersion || shown != _drawnLines.Length)
        {
            _drawnVersion = _linesVersion;
            if (shown == lines.Length)
            {
                _drawnLines = lines;
            }
            else if (shown == _drawnLines.Length && !ReferenceEquals(_drawnLines, lines))
            {
                Array.Copy(lines, _drawnLines, shown);
            }
            else
            {
                _drawnLines = lines[..shown];
            }
            _drawnText = string.Join('\n', _drawnLines);
        }
        var item = BaseItem(UiDrawKind.Text, context, color);
        var scale = size.Y > 0f ? item.Rect.Height / size.Y : Math.Abs(Transform.LossyScale.Y);
        item.Text = _drawnText;
        item.Lines = _drawnLines;
        item.FontSize = FontSize * scale;
        item.LineHeight = lineHeight * scale;
        item.FontStyle = FontStyle;
        item.FontName = Font;
        item.Alignment = Alignment;
        items.Add(item);
    }

    private float HeightOf(int lineCount, ITextMetrics metrics) =>
        lineCount == 0 ? 0f : lineCount * metrics.LineHeight(FontSize, FontStyle) * LineSpacing;

    private static bool SameLines(string[] lines, List<string> broken)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            if (!ReferenceEquals(lines[i], broken[i]))
            {
                return false;
            }
        }
        return true;
    }

    private string[] LinesFor(float width, ITextMetrics metrics)
    {
        var key = (_value, FontSize, FontStyle, width, metrics);
        if (key != _linesKey)
        {
            TextLayout.BreakLines(_value, FontSize, FontStyle, width, metrics, _scratch);
            _linesKey = key;
            // The line array is rewritten in place while the count holds: a changing clock lays out without garbage.
            if (_lines.Length != _scratch.Count)
            {
                _lines = [.. _scratch];
                _linesVersion++;
            }
            else if (!SameLines(_lines, _scratch))
            {
                _scratch.CopyTo(_lines);
                _linesVersion++;
            }
        }
        return _lines;
    }
}
