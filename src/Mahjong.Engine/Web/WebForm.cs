using System.Globalization;
using System.Text;

namespace Mahjong.Engine.Web;

/// <summary>Fields of a form POST, sent URL-encoded in the order they were added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public WebForm AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? ""));
        return this;
    }

    /// <summary>Integers travel as decimal text.</summary>
    public WebForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The body as "application/x-www-form-urlencoded" text.</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (sb.Length > 0)
            {
                sb.Append('&');
            }
            sb.Append(EscapeFormValue(name)).Append('=').Append(EscapeFormValue(value));
        }
        return sb.ToString();
    }

    /// <summary>Form encoding of one value: a space becomes "+", other reserved characters %XX.</summary>
    public static string EscapeFormValue(string value) => Uri.EscapeDataString(value).Replace("%20", "+", StringComparison.Ordinal);
}
