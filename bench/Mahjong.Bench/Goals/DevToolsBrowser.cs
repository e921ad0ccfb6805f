using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mahjong.TestSupport.Browser;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The found Chromium, headless, started by the bench itself and driven over its DevTools socket with only the
/// calls below, for the page's memory. Playwright enables the network domain on every page, and that domain
/// keeps each response's body in the renderer for its own inspection (some 2.4 MB for each play of a 1.8 MB
/// track): memory a player's browser never holds. Nothing here enables a domain, so no event comes.
/// </summary>
internal sealed class DevToolsBrowser : IAsyncDisposable
{
    private readonly Process _process;
    private readonly BenchFolder _profile;
    private readonly ClientWebSocket _page;
    private int _lastId;
    private bool _disposed;

    private DevToolsBrowser(Process process, BenchFolder profile, ClientWebSocket page)
    {
        _process = process;
        _profile = profile;
        _page = page;
    }

    /// <summary>Starts the browser on an empty tab whose page is <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static async Task<DevToolsBrowser> LaunchAsync(int width, int height)
    {
        var path = ChromiumLocator.Path ?? throw new InvalidOperationException(ChromiumLocator.NotFoundMessage);
        var profile = new BenchFolder("devtools");
        var start = new ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The switches the tests' browser is started with, and the sandbox a root user cannot have.
        foreach (var arg in (string[])["--headless=new", "--remote-debugging-port=0", "--user-data-dir=" + profile.Path, "--no-sandbox",
            "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync",
            "--hide-scrollbars", $"--window-size={width},{height}", "about:blank"])
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Chromium did not start.");
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        try
        {
            var port = await DevToolsPortAsync(process).WaitAsync(TimeSpan.FromSeconds(20));
            using var http = new HttpClient();
            var pageSocket = "";
            for (var tries = 0; pageSocket.Length == 0 && tries < 50; tries++)
            {
                using var list = JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"));
                pageSocket = list.RootElement.EnumerateArray().Where(t => t.GetProperty("type").GetString() == "page")
                    .Select(t => t.GetProperty("webSocketDebuggerUrl").GetString()).FirstOrDefault() ?? "";
                if (pageSocket.Length == 0)
                {
                    await Task.Delay(100);
                }
            }
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(new Uri(pageSocket), CancellationToken.None);
            var browser = new DevToolsBrowser(process, profile, socket);
            await browser.SendAsync("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = false });
            return browser;
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            profile.Dispose();
            throw;
        }
    }

    public Task NavigateAsync(string url) => SendAsync("Page.navigate", new JsonObject { ["url"] = url });

    /// <summary>The value of a script expression on the page, a promise awaited.</summary>
    public async Task<JsonElement> EvaluateAsync(string expression)
    {
        var reply = await SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true, ["awaitPromise"] = true });
        if (reply.TryGetProperty("exceptionDetails", out var failed))
        {
            throw new InvalidOperationException($"The page's script failed: {failed}");
        }
        return reply.GetProperty("result").TryGetProperty("value", out var value) ? value : default;
    }

    /// <summary>Waits until <paramref name="condition"/>, a script expression, is true on the page.</summary>
    public async Task WaitForAsync(string condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (await EvaluateAsync($"!!({condition})") is not { ValueKind: JsonValueKind.True })
        {
            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException($"The page never showed {condition} in {timeout.TotalSeconds:0} s.");
            }
            await Task.Delay(100);
        }
    }

    /// <summary>A press and release of a key the page receives as a player's.</summary>
    public async Task PressAsync(string key, string code, int keyCode)
    {
        foreach (var type in (string[])["rawKeyDown", "keyUp"])
        {
            await SendAsync("Input.dispatchKeyEvent", new JsonObject { ["type"] = type, ["key"] = key, ["code"] = code, ["windowsVirtualKeyCode"] = keyCode });
        }
    }

    /// <summary>A left-button click at a page point, as a player's pointer makes it.</summary>
    public async Task ClickAsync(float x, float y)
    {
        foreach (var (type, buttons) in ((string, int)[])[("mouseMoved", 0), ("mousePressed", 1), ("mouseReleased", 0)])
        {
            await SendAsync("Input.dispatchMouseEvent", new JsonObject
            {
                ["type"] = type,
                ["x"] = x,
                ["y"] = y,
                ["button"] = type == "mouseMoved" ? "none" : "left",
                ["buttons"] = buttons,
                ["clickCount"] = 1,
            });
        }
    }

    /// <summary>Ends the browser; again, nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _page.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        _profile.Dispose();
    }

    private async Task<JsonElement> SendAsync(string method, JsonObject parameters)
    {
        var id = ++_lastId;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters }.ToJsonString();
        await _page.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None);
        var buffer = new byte[64 * 1024];
        while (true)
        {
            using var text = new MemoryStream();
            WebSocketReceiveResult part;
            do
            {
                part = await _page.ReceiveAsync(buffer, CancellationToken.None);
                if (part.MessageType == WebSocketMessageType.Close)
                {
                    throw new InvalidOperationException("The browser closed its DevTools socket.");
                }
                text.Write(buffer, 0, part.Count);
            }
            while (!part.EndOfMessage);
            using var reply = JsonDocument.Parse(text.ToArray());
            if (!reply.RootElement.TryGetProperty("id", out var replyId) || replyId.GetInt32() != id)
            {
                continue;
            }
            if (reply.RootElement.TryGetProperty("error", out var error))
            {
                throw new InvalidOperationException($"DevTools refused {method}: {error}");
            }
            return reply.RootElement.GetProperty("result").Clone();
        }
    }

    private static async Task<int> DevToolsPortAsync(Process process)
    {
        // Chromium prints "DevTools listening on ws://127.0.0.1:PORT/devtools/browser/..." once it listens.
        while (await process.StandardError.ReadLineAsync() is { } line)
        {
            const string Listening = "DevTools listening on ws://127.0.0.1:";
            var at = line.IndexOf(Listening, StringComparison.Ordinal);
            if (at >= 0)
            {
                var rest = line[(at + Listening.Length)..];
                _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
                return int.Parse(rest[..rest.IndexOf('/', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidOperationException("Chromium ended before it listened for DevTools.");
    }
}
