using System.Net.Http.Headers;
using System.Text;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;

namespace Mahjong.Engine.Web;

/// <summary>
/// One HTTP GET or form POST. <see cref="Send"/> starts it off the engine thread; the outcome is applied on
/// the engine thread (through <see cref="EngineRuntime.Post"/>) at the start of a later frame, so a routine
/// can <c>yield return</c> the request and read the result when it resumes. Only http and https
/// addresses are sent; there are no retries. A reply is read up to <see cref="MaxReplyBytes"/> (after
/// decompression), redirects are followed only within the address's own origin, and every failure, whatever
/// its kind, ends the request with a result other than success.
/// </summary>
public sealed class WebRequest : IPendingOperation, IDisposable
{
    /// <summary>The bound of a reply unless the request sets its own: a status or a short answer is far smaller.</summary>
    public const int DefaultMaxReplyBytes = 64 * 1024;

    /// <summary>Redirects followed, within the origin, before the request gives up.</summary>
    public const int MaxRedirects = 5;

    // What an error text keeps of the server's words (a status line's reason, a transport's message).
    private const int MaxErrorLength = 200;

    private readonly HttpMethod _method;
    private readonly WebForm? _form;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private HttpResponseHeaders? _responseHeaders;
    private CancellationTokenSource? _cancel;
    private bool _sent;
    private bool _aborted;

    private WebRequest(string url, HttpMethod method, WebForm? form)
    {
        Url = url ?? "";
        _method = method;
        _form = form;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null);

    public static WebRequest Post(string url, WebForm form) => new(url, HttpMethod.Post, form ?? new WebForm());

    public string Url { get; }

    public string Method => _method.Method;

    /// <summary>Seconds before the request gives up with a connection error; 0 waits as long as it takes.</summary>
    public int Timeout { get; set; }

    /// <summary>The most bytes of body read, after decompression; a longer reply ends the request with a data processing error.</summary>
    public int MaxReplyBytes { get; set; } = DefaultMaxReplyBytes;

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status; 0 when no reply came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Empty on success; the transport's text or the status line otherwise.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The reply body as text (also for an HTTP error status); empty when none came.</summary>
    public string Text { get; private set; } = "";

    public byte[] Data { get; private set; } = [];

    /// <summary>Raised on the engine thread when the request has finished.</summary>
    public event Action<WebRequest>? Completed;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_sent)
        {
            throw new InvalidOperationException("Headers cannot change once the request is sent.");
        }
        _headers.Add(new KeyValuePair<string, string>(name, value ?? ""));
    }

    public string? GetResponseHeader(string name) =>
        _responseHeaders is not null && _responseHeaders.TryGetValues(name, out var values) ? string.Join(", ", values) : null;

    /// <summary>Starts the request; call it on the engine thread. Returns the request to wait on.</summary>
    public WebRequest Send()
    {
        if (_sent)
        {
            throw new InvalidOperationException("A web request is sent once.");
        }
        _sent = true;
        var engine = EngineRuntime.Current;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"WebRequest::Send refused the address \"{Url}\": only http and https are sent");
            engine.Post(() => Finish(Failed(WebRequestResult.ConnectionError, 0, "Unsupported URL")));
            return this;
        }
        if (IsReservedInvalidName(uri.IdnHost))
        {
            // Such a name never resolves; a resolver that cannot be reached would hold a worker thread for its whole
            // time-out (15 s and more) to say so.
            engine.Post(() => Finish(Failed(WebRequestResult.ConnectionError, 0, "Cannot resolve destination host")));
            return this;
        }
        _cancel = new CancellationTokenSource();
        if (Timeout > 0)
        {
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }
        // The whole exchange on a worker: a process's first request sets up the client and its connection code,
        // tens of milliseconds the engine's frame would otherwise wait for.
        var token = _cancel.Token;
        _ = Task.Run(() => RunAsync(engine, uri, token));
        return this;
    }

    /// <summary>Stops a request in flight; it ends with a connection error.</summary>
    public void Abort()
    {
        _aborted = true;
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    public void Dispose()
    {
        Abort();
    }

    private async Task RunAsync(EngineRuntime engine, Uri uri, CancellationToken token)
    {
        var outcome = await FetchAsync(uri, token).ConfigureAwait(false);
        _cancel?.Dispose();
        engine.Post(() => Finish(outcome));
    }

    /// <summary>The whole exchange, redirects included; it never throws, every failure is an outcome.</summary>
    private async Task<Outcome> FetchAsync(Uri uri, CancellationToken token)
    {
        var method = _method;
        var withForm = true;
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var message = BuildMessage(uri, method, withForm);
                using var response = await WebClientHolder.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var code = (long)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    var next = new Uri(uri, location);
                    if (!SameOrigin(uri, next))
                    {
                        return Failed(WebRequestResult.ConnectionError, code, $"Redirect to another host refused ({Clip(next.GetLeftPart(UriPartial.Authority))})");
                    }
                    if (hop >= MaxRedirects)
                    {
                        return Failed(WebRequestResult.ConnectionError, code, $"Too many redirects (more than {MaxRedirects})");
                    }
                    // As browsers do: 307 and 308 repeat the request as it was, the others fetch the new address.
                    if (code is 301 or 302 or 303 && method == HttpMethod.Post)
                    {
                        method = HttpMethod.Get;
                        withForm = false;
                    }
                    uri = next;
                    continue;
                }
                var charset = response.Content.Headers.ContentType?.CharSet;
                var body = await ReadBodyAsync(response.Content, MaxReplyBytes, token).ConfigureAwait(false);
                if (body is null)
                {
                    return Failed(WebRequestResult.DataProcessingError, code, $"Reply larger than {MaxReplyBytes} bytes");
                }
                if (Decode(body, charset) is not { } text)
                {
                    return Failed(WebRequestResult.DataProcessingError, code, $"Reply in an unsupported charset ({Clip(charset)})");
                }
                var protocolError = code >= 400;
                return new Outcome(
                    protocolError ? WebRequestResult.ProtocolError : WebRequestResult.Success,
                    code,
                    protocolError ? Clip($"HTTP/{response.Version.ToString(2)} {code} {response.ReasonPhrase}".TrimEnd()) : "",
                    body,
                    text,
                    response.Headers);
            }
        }
        catch (OperationCanceledException)
        {
            return Failed(WebRequestResult.ConnectionError, 0, _aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception e)
        {
            // Whatever else goes wrong (the transport, a header, memory) still ends the request.
            return Failed(WebRequestResult.ConnectionError, 0, Clip(e.InnerException is null ? e.Message : $"{e.Message} ({e.InnerException.Message})"));
        }
    }

    /// <summary>Whether the host is under the top-level name reserved never to resolve ("invalid").</summary>
    internal static bool IsReservedInvalidName(string host)
    {
        var name = host.TrimEnd('.');
        return name.Equals("invalid", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase);
    }

    private static Outcome Failed(WebRequestResult result, long code, string error) => new(result, code, error, [], "", null);

    private static bool SameOrigin(Uri from, Uri to) =>
        string.Equals(from.Scheme, to.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
        && from.Port == to.Port;

    /// <summary>The body, or null when it is longer than the limit (declared or as it comes, decompressed).</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, int limit, CancellationToken token)
    {
        if (content.Headers.ContentLength > limit)
        {
            return null;
        }
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[Math.Clamp(limit + 1, 1, 16 * 1024)];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > limit)
            {
                return null;
            }
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    private static string Clip(string? text) =>
        text is null ? "" : text.Length <= MaxErrorLength ? text : text[..MaxErrorLength] + "...";

    private HttpRequestMessage BuildMessage(Uri uri, HttpMethod method, bool withForm)
    {
        var message = new HttpRequestMessage(method, uri);
        if (_form is not null && withForm)
        {
            message.Content = new StringContent(_form.Encode(), Encoding.UTF8, "application/x-www-form-urlencoded");
        }
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private void Finish(Outcome outcome)
    {
        Result = outcome.Result;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        Data = outcome.Body;
        Text = outcome.Text;
        _responseHeaders = outcome.Headers;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The text of a body in its charset (UTF-8 when none is named); null for a charset that cannot be read.</summary>
    private static string? Decode(byte[] body, string? charset)
    {
        if (body.Length == 0)
        {
            return "";
        }
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException)
            {
                return null;
            }
        }
        var text = encoding.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private sealed record Outcome(WebRequestResult Result, long Code, string Error, byte[] Body, string Text, HttpResponseHeaders? Headers);
}
