using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Mahjong.Engine.Web;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Online;

/// <summary>
/// The conventions every request of the game follows: the same two headers, a fresh cache-buster, a time-out
/// per request and no retry; a JSON reply counts only when its "status" is "OK".
/// </summary>
public static partial class OnlineRequest
{
    /// <summary>The one agent text of every request.</summary>
    public const string USER_AGENT = "norvik/0.1";

    /// <summary>A fresh cache-buster, 0..999. It draws from the shared generator, not the engine's seeded one that deals boards.</summary>
    public static int CacheBuster() => Random.Shared.Next(0, 1000);

    /// <summary>An address without a query with "?" and a cache-buster appended.</summary>
    public static string WithCacheBuster(string url) => url + "?" + CacheBuster().ToString(CultureInfo.InvariantCulture);

    /// <summary>A GET with the conventions' headers and <paramref name="timeoutSeconds"/>, not yet sent.</summary>
    public static WebRequest Get(string url, int timeoutSeconds, int maxReplyBytes = WebRequest.DefaultMaxReplyBytes) =>
        Prepare(WebRequest.Get(url), timeoutSeconds, maxReplyBytes);

    /// <summary>A form POST with the conventions' headers and <paramref name="timeoutSeconds"/>, not yet sent.</summary>
    public static WebRequest Post(string url, WebForm form, int timeoutSeconds, int maxReplyBytes = WebRequest.DefaultMaxReplyBytes) =>
        Prepare(WebRequest.Post(url, form), timeoutSeconds, maxReplyBytes);

    private static WebRequest Prepare(WebRequest request, int timeoutSeconds, int maxReplyBytes)
    {
        request.Timeout = timeoutSeconds;
        request.MaxReplyBytes = maxReplyBytes;
        request.SetRequestHeader("Accept", "*/*");
        request.SetRequestHeader("User-Agent", USER_AGENT);
        return request;
    }

    /// <summary>A backup reply as the log may show it: the value of its "key", the BACKUP-ID, masked.</summary>
    public static string MaskBackupKey(string body) => BackupKeyMember().Replace(body, "$1" + SaveRecordFormat.Mask);

    [GeneratedRegex("""("key"\s*:\s*")(?:[^"\\]|\\.)+""", RegexOptions.CultureInvariant)]
    private static partial Regex BackupKeyMember();

    /// <summary>
    /// Reads a JSON reply. True only for an object whose "status" is "OK"; otherwise false with
    /// <paramref name="error"/> holding the server's "error" text, or the reader's message for text that is no
    /// JSON object.
    /// </summary>
    public static bool TryReadReply(string body, out JsonReply reply, out string error)
    {
        reply = JsonReply.Empty;
        error = "";
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "The reply is not a JSON object.";
                return false;
            }
            var members = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                members[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() ?? "" : member.Value.GetRawText();
            }
            reply = new JsonReply(members);
            error = reply["error"];
            return reply["status"] == "OK";
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }
}

/// <summary>The members of a JSON reply as texts; a missing member reads as the empty text.</summary>
public sealed class JsonReply(IReadOnlyDictionary<string, string> members)
{
    public static readonly JsonReply Empty = new(new Dictionary<string, string>());

    public string this[string name] => members.TryGetValue(name, out var value) ? value : "";

    public bool Has(string name) => members.ContainsKey(name);
}
