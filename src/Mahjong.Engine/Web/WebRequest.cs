using System.Net.Http.Headers;
using System.Text;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;

namespace Mahjong.Engine.Web;

/// <summary>
/// One HTTP GET or form POST. <see cref="Send"/> starts it off the engine thread; the outcome is applied on
/// the engine thread (through <see cref="EngineRuntime.Post"/>) at the start of a later frame, so a routine
/// can <c>yield return</c> the request and read the result when it resumes. Only http and https
/// addresses are sent; there are no retries.
/// </summary>
public sealed class WebRequest : IPendingOperation, IDisposable
{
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
            engine.Post(() => Finish(WebRequestResult.ConnectionError, 0, "Unsupported URL", [], null, null));
            return this;
        }
        _cancel = new CancellationTokenSource();
        if (Timeout > 0)
        {
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }
        _ = RunAsync(engine, uri, _cancel.Token);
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
        WebRequestResult result;
        long code = 0;
        string error;
        byte[] body = [];
        string? charset = null;
        HttpResponseHeaders? headers = null;
        try
        {
            using var message = BuildMessage(uri);
            using var response = await WebClientHolder.Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            headers = response.Headers;
            charset = response.Content.Headers.ContentType?.CharSet;
            body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            if (code >= 400)
            {
                result = WebRequestResult.ProtocolError;
                error = $"HTTP/{response.Version.ToString(2)} {code} {response.ReasonPhrase}".TrimEnd();
            }
            else
            {
                result = WebRequestResult.Success;
                error = "";
            }
        }
        catch (OperationCanceledException)
        {
            result = WebRequestResult.ConnectionError;
            error = _aborted ? "Request aborted" : "Request timeout";
            code = 0;
            body = [];
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or FormatException)
        {
            result = WebRequestResult.ConnectionError;
            error = e.InnerException is null ? e.Message : $"{e.Message} ({e.InnerException.Message})";
            code = 0;
            body = [];
        }
        finally
        {
            _cancel?.Dispose();
        }
        engine.Post(() => Finish(result, code, error, body, charset, headers));
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(_method, uri);
        if (_form is not null)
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

    private void Finish(WebRequestResult result, long code, string error, byte[] body, string? charset, HttpResponseHeaders? headers)
    {
        Result = result;
        ResponseCode = code;
        Error = error;
        Data = body;
        Text = Decode(body, charset);
        _responseHeaders = headers;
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

    private static string Decode(byte[] body, string? charset)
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
            catch (ArgumentException)
            {
                // An unknown charset reads as UTF-8.
            }
        }
        var text = encoding.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
