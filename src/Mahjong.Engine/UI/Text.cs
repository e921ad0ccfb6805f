using System.Runtime.InteropServices;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// A text in its rectangle: font size, colour, alignment, wrapping or overflowing lines. Lines are broken
/// with the engine's text metrics, and the same lines go to the display, so what is measured is drawn.
/// The characters are a string (<see cref="Value"/>) or a buffer the text owns (<see cref="SetValue"/>), which a
/// text rewritten often, such as a clock, fills in place without making a string.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _scratch = [];

    // Null while the characters are in the buffer and nobody asked for them as a string.
    private string? _value = "";
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    private int _contentVersion;
    private TextLine[] _lines = [];
    private (int Content, int Size, FontStyle Style, float Width, ITextMetrics? Metrics) _linesKey = (-1, 0, default, 0f, null);
    private int _linesVersion;
    private string[] _lineStrings = [];
    private int _lineStringsVersion = -1;

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => _value ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (!_fromChars && ReferenceEquals(_value, value))
            {
                return;
            }
            var same = Chars.SequenceEqual(value);
            _value = value;
            _fromChars = false;
            if (!same)
            {
                ContentChanged();
            }
        }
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
            return TextLayout.Widest(Chars, LinesFor(float.PositiveInfinity, metrics), FontSize, FontStyle, metrics);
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
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = LinesFor(WrapWidth, Metrics);
            if (_lineStringsVersion != _linesVersion)
            {
                _lineStrings = TextLayout.LineStrings(CharsMemory, lines);
                _lineStringsVersion = _linesVersion;
            }
            return _lineStrings;
        }
    }

    private ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    private ReadOnlyMemory<char> CharsMemory => _fromChars ? _chars.AsMemory(0, _charCount) : _value.AsMemory();

    private ITextMetrics Metrics => Engine is { } e ? CanvasUpdateSystem.For(e).TextMetrics : CanvasUpdateSystem.DefaultMetrics;

    private float WrapWidth => HorizontalOverflow == HorizontalWrapMode.Wrap ? Math.Max(0.0001f, RectTransform.Width) : float.PositiveInfinity;

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into a buffer the text keeps: characters equal to those shown change
    /// nothing, and new ones are written over the old without a string made (<see cref="Value"/> makes one when asked).
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars))
        {
            return;
        }
        if (_chars.Length < chars.Length)
        {
            _chars = new char[Math.Max(chars.Length, 2 * _chars.Length)];
        }
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
        _value = null;
        ContentChanged();
    }

    internal override void AddDrawItems(List<UiDrawItem> items, in DrawContext context)
    {
        var color = FinalColor(context);
        if (color.A <= 0f || Chars.IsEmpty)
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
        var item = BaseItem(UiDrawKind.Text, context, color);
        var scale = size.Y > 0f ? item.Rect.Height / size.Y : Math.Abs(Transform.LossyScale.Y);
        // The item reads the text's own characters and lines; the frame builder copies what it keeps.
        item.Chars = CharsMemory;
        item.LineRuns = lines.AsMemory(0, shown);
        item.FontSize = FontSize * scale;
        item.LineHeight = lineHeight * scale;
        item.FontStyle = FontStyle;
        item.FontName = Font;
        item.Alignment = Alignment;
        items.Add(item);
    }

    private void ContentChanged()
    {
        _contentVersion++;
        DrawState.Changed();
    }

    private float HeightOf(int lineCount, ITextMetrics metrics) =>
        lineCount == 0 ? 0f : lineCount * metrics.LineHeight(FontSize, FontStyle) * LineSpacing;

    private TextLine[] LinesFor(float width, ITextMetrics metrics)
    {
        var key = (_contentVersion, FontSize, FontStyle, width, metrics);
        if (key != _linesKey)
        {
            TextLayout.BreakLines(Chars, FontSize, FontStyle, width, metrics, _scratch);
            if (key.Item1 != _linesKey.Content)
            {
                _linesVersion++;
            }
            _linesKey = key;
            // The line array is rewritten in place while the count holds: a changing clock lays out without garbage.
            if (_lines.Length != _scratch.Count)
            {
                _lines = [.. _scratch];
                _linesVersion++;
            }
            else if (!CollectionsMarshal.AsSpan(_scratch).SequenceEqual(_lines))
            {
                _scratch.CopyTo(_lines);
                _linesVersion++;
            }
        }
        return _lines;
    }
}
