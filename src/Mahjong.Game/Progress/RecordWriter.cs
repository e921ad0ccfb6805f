using System.Runtime.CompilerServices;

namespace Mahjong.Game.Progress;

/// <summary>
/// A record's UTF-8 bytes, written straight into one buffer: a 6,000-board record is close to a megabyte,
/// which then goes to the file in one write, with no text copy of it and no encoder in between. The main
/// save keeps its writer, so that later saves reuse the buffer.
/// </summary>
internal sealed class RecordWriter(int capacity)
{
    private byte[] _bytes = new byte[Math.Max(capacity, 64)];

    public int Length { get; private set; }

    public int Capacity => _bytes.Length;

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void WriteTo(Stream stream) => stream.Write(_bytes, 0, Length);

    /// <summary>The record as text, for logs and debug views.</summary>
    public override string ToString() => SaveRecordFormat.Utf8NoBom.GetString(_bytes, 0, Length);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Append(byte ascii)
    {
        if (Length == _bytes.Length)
        {
            Grow(1);
        }
        _bytes[Length++] = ascii;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Append(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>
    /// Text as UTF-8; a surrogate without its pair becomes U+FFFD, as the encoder of the whole text would
    /// make it (the writer never splits a pair: every piece ends before an ASCII character).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Append(ReadOnlySpan<char> text)
    {
        Reserve((text.Length + 1) * 3);
        var into = _bytes.AsSpan(Length);
        var i = 0;
        // Keys and most texts are ASCII: narrowed here, without the encoder's call.
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c >= 0x80)
            {
                break;
            }
            into[i] = (byte)c;
        }
        if (i < text.Length)
        {
            i += SaveRecordFormat.Utf8NoBom.GetBytes(text[i..], into[i..]);
        }
        Length += i;
    }

    /// <summary>An int in decimal digits with "-" for negatives, as the invariant culture writes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendInt(int value)
    {
        Reserve(11);
        var into = _bytes.AsSpan(Length);
        var at = 0;
        var magnitude = (uint)value;
        if (value < 0)
        {
            into[at++] = (byte)'-';
            magnitude = (uint)-(long)value;
        }
        var digits = 1;
        for (var rest = magnitude; rest >= 10; rest /= 10)
        {
            digits++;
        }
        for (var i = at + digits - 1; i >= at; i--)
        {
            into[i] = (byte)('0' + (magnitude % 10));
            magnitude /= 10;
        }
        Length += at + digits;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Reserve(int count)
    {
        if (_bytes.Length - Length < count)
        {
            Grow(count);
        }
    }

    private void Grow(int count)
    {
        var larger = new byte[Math.Max(_bytes.Length * 2, Length + count)];
        _bytes.AsSpan(0, Length).CopyTo(larger);
        _bytes = larger;
    }
}
