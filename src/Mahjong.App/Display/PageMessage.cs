using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Mahjong.App.Display;

/// <summary>
/// One JSON object for the page ({"t": type, ...}), written field by field. The serializer's reflection would
/// cost the first frame tens of milliseconds (its first use in a process builds every built-in converter).
/// </summary>
internal sealed class PageMessage
{
    private readonly ArrayBufferWriter<byte> _buffer = new(128);
    private readonly Utf8JsonWriter _writer;

    public PageMessage(string type)
    {
        _writer = new Utf8JsonWriter(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("t", type);
    }

    public PageMessage With(string name, string? value)
    {
        _writer.WriteString(name, value);
        return this;
    }

    public PageMessage With(string name, int value)
    {
        _writer.WriteNumber(name, value);
        return this;
    }

    public PageMessage With(string name, float value)
    {
        _writer.WriteNumber(name, value);
        return this;
    }

    public PageMessage With(string name, bool value)
    {
        _writer.WriteBoolean(name, value);
        return this;
    }

    public override string ToString()
    {
        _writer.WriteEndObject();
        _writer.Flush();
        var text = Encoding.UTF8.GetString(_buffer.WrittenSpan);
        _writer.Dispose();
        return text;
    }
}
