using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Mahjong.Game.Progress;

/// <summary>
/// The lenient reader of save records. A record cut off part-way still yields every member that was closed
/// by a comma or a bracket, with nested objects entered into their parent as soon as their brace opens, so a
/// cut-off record simply lacks its end marker. Unpaired quotes and stray closing brackets are failures.
/// The reader hands what it finds to a sink: a node tree (<see cref="Parse"/>) or the store's table.
/// Nodes are numbered in the order their brackets open, from 0 for the first.
/// </summary>
internal sealed class RecordReader : IDisposable
{
    private readonly ReadOnlyMemory<char> _text;
    private readonly IRecordSink _sink;
    private readonly Stack<int> _stack = new();
    private char[] _token = ArrayPool<char>.Shared.Rent(64);
    private char[] _name = ArrayPool<char>.Shared.Rent(64);
    private int _tokenLength;
    private int _nameLength;
    private int _position;
    private int _context = -1;
    private int _nextNode;
    private bool _inQuotes;
    private bool _tokenQuoted;

    public RecordReader(ReadOnlyMemory<char> text, IRecordSink sink)
    {
        _text = text;
        _sink = sink;
    }

    /// <summary>True once the whole text is read.</summary>
    public bool IsDone => _position >= _text.Length;

    /// <summary>
    /// Parses <paramref name="text"/>; none for a text without any opening brace or bracket.
    /// Throws <see cref="FormatException"/> when quotes do not pair up or a bracket closes nothing.
    /// </summary>
    public static RecordNode? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        var tree = new TreeSink();
        using var reader = new RecordReader(text.AsMemory(), tree);
        reader.Read(int.MaxValue);
        return tree.Root;
    }

    /// <summary>
    /// Reads on until <paramref name="memberBudget"/> values or containers were handed to the sink, or to the
    /// end. Throws <see cref="FormatException"/> as <see cref="Parse"/> does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Read(int memberBudget)
    {
        var text = _text.Span;
        var handed = 0;
        while (_position < text.Length && handed < memberBudget)
        {
            var i = _position;
            var c = text[i];
            if (_inQuotes)
            {
                switch (c)
                {
                    case '"':
                        _inQuotes = false;
                        break;
                    case '\\':
                        i = ReadEscape(text, i);
                        break;
                    default:
                        // The run up to the next quote or backslash is taken whole.
                        var end = i + 1;
                        while (end < text.Length && text[end] is not ('"' or '\\'))
                        {
                            end++;
                        }
                        Append(ref _token, ref _tokenLength, text[i..end]);
                        i = end - 1;
                        break;
                }
                _position = i + 1;
                continue;
            }
            switch (c)
            {
                case '{':
                case '[':
                    var opened = _nextNode++;
                    _sink.Open(_context, opened, _name.AsSpan(0, _nameLength), c == '[');
                    _stack.Push(opened);
                    _context = opened;
                    _nameLength = 0;
                    _tokenLength = 0;
                    _tokenQuoted = false;
                    handed++;
                    break;
                case '}':
                case ']':
                    if (_stack.Count == 0)
                    {
                        throw new FormatException($"a closing bracket at {i} closes nothing");
                    }
                    handed += AddPending();
                    _stack.Pop();
                    _nameLength = 0;
                    _tokenLength = 0;
                    _tokenQuoted = false;
                    if (_stack.Count > 0)
                    {
                        _context = _stack.Peek();
                    }
                    break;
                case ':':
                    (_name, _token) = (_token, _name);
                    _nameLength = _tokenLength;
                    _tokenLength = 0;
                    _tokenQuoted = false;
                    break;
                case ',':
                    handed += AddPending();
                    _nameLength = 0;
                    _tokenLength = 0;
                    _tokenQuoted = false;
                    break;
                case '"':
                    _inQuotes = true;
                    _tokenQuoted = true;
                    break;
                case ' ':
                case '\t':
                case '\r':
                case '\n':
                    break;
                default:
                    // The run up to the next character of meaning (a bare token, or a name's stray part) is taken whole.
                    var tokenEnd = i + 1;
                    while (tokenEnd < text.Length && !IsStructure(text[tokenEnd]))
                    {
                        tokenEnd++;
                    }
                    Append(ref _token, ref _tokenLength, text[i..tokenEnd]);
                    i = tokenEnd - 1;
                    break;
            }
            _position = i + 1;
        }
        if (_position >= text.Length && _inQuotes)
        {
            throw new FormatException("the quotation marks do not pair up");
        }
    }

    public void Dispose()
    {
        ArrayPool<char>.Shared.Return(_token);
        ArrayPool<char>.Shared.Return(_name);
        _token = [];
        _name = [];
    }

    /// <summary>Whether the character has a meaning outside quotes: every other one is part of a run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsStructure(char c) =>
        c is '{' or '}' or '[' or ']' or ':' or ',' or '"' or ' ' or '\t' or '\r' or '\n';

    /// <summary>The commas of a text: a record has at most one member more than that.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int CountCommas(ReadOnlySpan<char> text)
    {
        var count = 0;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // Written out rather than the generic count, which the first load of a process would run unoptimised.
            var units = MemoryMarshal.Cast<char, ushort>(text);
            var comma = Vector256.Create((ushort)',');
            for (; i <= units.Length - Vector256<ushort>.Count; i += Vector256<ushort>.Count)
            {
                var block = Vector256.Create(units.Slice(i, Vector256<ushort>.Count));
                count += BitOperations.PopCount(Vector256.Equals(block, comma).ExtractMostSignificantBits());
            }
        }
        for (; i < text.Length; i++)
        {
            if (text[i] == ',')
            {
                count++;
            }
        }
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int AddPending()
    {
        if (_context < 0 || (_tokenLength == 0 && !_tokenQuoted))
        {
            return 0;
        }
        var token = _token.AsSpan(0, _tokenLength);
        var kind = _tokenQuoted ? RecordNodeKind.Text : IsNumber(token) ? RecordNodeKind.Number : RecordNodeKind.Word;
        _sink.Value(_context, _name.AsSpan(0, _nameLength), kind, token);
        return 1;
    }

    /// <summary>Whether a bare token reads as a number; plain digits are the common case and need no parse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsNumber(ReadOnlySpan<char> token)
    {
        var digits = token.Length > 0 && token[0] == '-' ? token[1..] : token;
        if (digits.Length is > 0 and < 16 && AllDigits(digits))
        {
            return true;
        }
        return double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool AllDigits(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if ((uint)(c - '0') > 9)
            {
                return false;
            }
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Append(ref char[] buffer, ref int length, ReadOnlySpan<char> run)
    {
        if (buffer.Length - length < run.Length)
        {
            var larger = ArrayPool<char>.Shared.Rent(Math.Max(buffer.Length * 2, length + run.Length));
            buffer.AsSpan(0, length).CopyTo(larger);
            ArrayPool<char>.Shared.Return(buffer);
            buffer = larger;
        }
        var into = buffer.AsSpan(length, run.Length);
        if (run.Length > 16)
        {
            run.CopyTo(into);
        }
        else
        {
            // Names and numbers are a few characters: a loop costs less than a memory move's call.
            for (var i = 0; i < run.Length; i++)
            {
                into[i] = run[i];
            }
        }
        length += run.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Append(ref char[] buffer, ref int length, char c)
    {
        if (length == buffer.Length)
        {
            var larger = ArrayPool<char>.Shared.Rent(buffer.Length * 2);
            buffer.AsSpan(0, length).CopyTo(larger);
            ArrayPool<char>.Shared.Return(buffer);
            buffer = larger;
        }
        buffer[length++] = c;
    }

    private int ReadEscape(ReadOnlySpan<char> text, int i)
    {
        if (i + 1 >= text.Length)
        {
            // A backslash at the very end leaves the quote open; the caller reports it.
            return i;
        }
        var e = text[++i];
        switch (e)
        {
            case 'b':
                Append(ref _token, ref _tokenLength, '\b');
                break;
            case 'f':
                Append(ref _token, ref _tokenLength, '\f');
                break;
            case 'n':
                Append(ref _token, ref _tokenLength, '\n');
                break;
            case 'r':
                Append(ref _token, ref _tokenLength, '\r');
                break;
            case 't':
                Append(ref _token, ref _tokenLength, '\t');
                break;
            case 'u':
                if (i + 4 < text.Length && int.TryParse(text.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                {
                    Append(ref _token, ref _tokenLength, (char)code);
                    i += 4;
                }
                else
                {
                    Append(ref _token, ref _tokenLength, 'u');
                }
                break;
            default:
                // \" \\ \/ and any other escaped character stand for themselves.
                Append(ref _token, ref _tokenLength, e);
                break;
        }
        return i;
    }

    /// <summary>Builds the node tree: every container is entered into the node it opened in.</summary>
    private sealed class TreeSink : IRecordSink
    {
        private readonly List<RecordNode> _nodes = [];

        public RecordNode? Root => _nodes.Count > 0 ? _nodes[0] : null;

        public void Open(int parent, int node, ReadOnlySpan<char> name, bool isArray)
        {
            var opened = isArray ? RecordNode.NewArray() : RecordNode.NewObject();
            if (parent >= 0)
            {
                _nodes[parent].Set(name.ToString(), opened);
            }
            _nodes.Add(opened);
        }

        public void Value(int node, ReadOnlySpan<char> name, RecordNodeKind kind, ReadOnlySpan<char> text) =>
            _nodes[node].Set(name.ToString(), RecordNode.NewValue(kind, text.ToString()));
    }
}

/// <summary>Receives what <see cref="RecordReader"/> finds, in the order of the text.</summary>
internal interface IRecordSink
{
    /// <summary>A container <paramref name="node"/> opened as member <paramref name="name"/> of <paramref name="parent"/> (-1: none).</summary>
    void Open(int parent, int node, ReadOnlySpan<char> name, bool isArray);

    /// <summary>A value closed by a comma or a bracket, as member <paramref name="name"/> of <paramref name="node"/>.</summary>
    void Value(int node, ReadOnlySpan<char> name, RecordNodeKind kind, ReadOnlySpan<char> text);
}
