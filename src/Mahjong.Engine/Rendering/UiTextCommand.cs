using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Serialization;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// UI text laid out inside a screen rectangle. Alignment uses the same nine anchors as world text; the
/// display draws <see cref="Lines"/> as the engine broke them and wraps nothing itself.
/// </summary>
public sealed class UiTextCommand : DrawCommand
{
    private string? _text = "";
    private IReadOnlyList<string>? _lines = [];
    private ReadOnlyMemory<char> _chars;
    private char[] _ownChars = [];
    private TextLine[] _runs = [];
    private int _runCount;

    public override DrawCommandKind Kind => DrawCommandKind.UiText;

    /// <summary>The text; for a command made from a text's lines, those lines joined by line feeds.</summary>
    public string Text
    {
        get => _text ??= TextLayout.JoinedLines(_chars, LineRuns);
        set => _text = value ?? "";
    }

    /// <summary>The lines as the engine broke them to the rectangle's width; empty for the text's own lines.</summary>
    public IReadOnlyList<string> Lines
    {
        get => _lines ??= TextLayout.LineStrings(_chars, LineRuns);
        set
        {
            _lines = value ?? [];
            _chars = default;
            _runCount = 0;
        }
    }

    /// <summary>The characters that <see cref="LineRuns"/> index, when the lines were set as runs.</summary>
    [JsonIgnore]
    public ReadOnlySpan<char> LineChars => _chars.Span;

    /// <summary>The lines as runs of <see cref="LineChars"/>; empty when they were given as strings.</summary>
    [JsonIgnore]
    public ReadOnlySpan<TextLine> LineRuns => _runs.AsSpan(0, _runCount);

    /// <summary>In frame pixels (origin top left).</summary>
    public Rect ScreenRect { get; set; }

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    public string FontName { get; set; } = "";

    /// <summary>In frame pixels.</summary>
    public float FontSize { get; set; } = 14f;

    public Color Color { get; set; } = Color.Black;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Distance between baselines in frame pixels, when the layout measured it; 0 to take the font's.</summary>
    public float LineHeight { get; set; }

    public Rect? ClipRect { get; set; }

    /// <summary>
    /// Sets the lines as runs of <paramref name="chars"/>. A string's characters are kept as they are; any others
    /// are copied into the command's own buffer, so a frame kept shows the text as it was when the frame was built.
    /// </summary>
    internal void SetLines(ReadOnlyMemory<char> chars, ReadOnlySpan<TextLine> runs)
    {
        if (!MemoryMarshal.TryGetString(chars, out _, out _, out _))
        {
            if (_ownChars.Length < chars.Length)
            {
                _ownChars = new char[Math.Max(chars.Length, 2 * _ownChars.Length)];
            }
            chars.Span.CopyTo(_ownChars);
            chars = _ownChars.AsMemory(0, chars.Length);
        }
        _chars = chars;
        if (_runs.Length < runs.Length)
        {
            _runs = new TextLine[Math.Max(runs.Length, 2 * _runs.Length)];
        }
        runs.CopyTo(_runs);
        _runCount = runs.Length;
        _text = null;
        _lines = null;
    }

    internal override void Reset()
    {
        ResetCommon();
        Text = "";
        ScreenRect = default;
        Transform = Matrix3x2.Identity;
        FontName = "";
        FontSize = 14f;
        Color = Color.Black;
        Alignment = TextAnchor.UpperLeft;
        Bold = false;
        Italic = false;
        Lines = [];
        LineSpacing = 1f;
        LineHeight = 0f;
        ClipRect = null;
    }
}
