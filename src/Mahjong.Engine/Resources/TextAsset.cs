using System.Text;

namespace Mahjong.Engine;

/// <summary>A text or binary resource: board layouts, count files, configuration.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, string text)
    {
        Name = name ?? "";
        _text = text ?? "";
        Bytes = Encoding.UTF8.GetBytes(_text);
    }

    public TextAsset(string name, byte[] bytes)
    {
        Name = name ?? "";
        Bytes = bytes ?? [];
    }

    public string Name { get; set; }

    /// <summary>The bytes read as UTF-8 (a leading byte-order mark dropped).</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    public byte[] Bytes { get; }

    public override string ToString() => Text;

    private static string DecodeUtf8(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
