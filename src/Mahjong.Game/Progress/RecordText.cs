using System.Buffers;
using System.Text;

namespace Mahjong.Game.Progress;

/// <summary>
/// A save file's text in a pooled buffer: a 6,000-board store is close to a megabyte, which a load then
/// neither copies into a string nor leaves to the collector. Dispose returns the buffer.
/// </summary>
internal struct RecordText : IDisposable
{
    private char[]? _buffer;

    private RecordText(char[] buffer, int length)
    {
        _buffer = buffer;
        Length = length;
    }

    public static RecordText Empty => default;

    public int Length { get; private set; }

    public readonly ReadOnlySpan<char> Span => _buffer is null ? default : _buffer.AsSpan(0, Length);

    public readonly ReadOnlyMemory<char> Memory => _buffer is null ? default : _buffer.AsMemory(0, Length);

    /// <summary>
    /// Reads the file as UTF-8 (a byte-order mark of UTF-8, UTF-16 or UTF-32 decides otherwise, as a text reader
    /// does); the checkpoint and message of the failure, or none.
    /// </summary>
    public static (string Checkpoint, string Message)? TryRead(string path, out RecordText text)
    {
        text = Empty;
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }
        catch (Exception e)
        {
            return (" Checkpoint A5B, Loading ", e.Message);
        }
        byte[]? bytes = null;
        try
        {
            using (stream)
            {
                var length = checked((int)stream.Length);
                bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
                var read = 0;
                int n;
                while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0)
                {
                    read += n;
                }
                text = Decode(bytes.AsSpan(0, read));
            }
            return null;
        }
        catch (Exception e)
        {
            text.Dispose();
            text = Empty;
            return (" Checkpoint A5, Loading ", e.Message);
        }
        finally
        {
            if (bytes is not null)
            {
                ArrayPool<byte>.Shared.Return(bytes);
            }
        }
    }

    public void Dispose()
    {
        if (_buffer is not null)
        {
            ArrayPool<char>.Shared.Return(_buffer);
            _buffer = null;
        }
        Length = 0;
    }

    private static RecordText Decode(ReadOnlySpan<byte> bytes)
    {
        Encoding encoding = SaveRecordFormat.Utf8NoBom;
        var preamble = 0;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            preamble = 3;
        }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || bytes.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]))
        {
            // Rare enough to take the text reader's own way.
            using var reader = new StreamReader(new MemoryStream(bytes.ToArray()), SaveRecordFormat.Utf8NoBom, detectEncodingFromByteOrderMarks: true);
            var whole = reader.ReadToEnd();
            var copy = ArrayPool<char>.Shared.Rent(Math.Max(1, whole.Length));
            whole.CopyTo(copy);
            return new RecordText(copy, whole.Length);
        }
        var body = bytes[preamble..];
        var chars = ArrayPool<char>.Shared.Rent(Math.Max(1, encoding.GetMaxCharCount(body.Length)));
        var count = encoding.GetChars(body, chars);
        return new RecordText(chars, count);
    }
}
