/*
 * Extension methods that let a test play the page's side of the socket: sending JSON messages and
 * waiting for events or frames. ReceiveAsync puts one whole message together under a time limit,
 * and ReceiveEventAsync and ReceiveFrameAsync call it repeatedly until the kind they want arrives.
 * Messages they pass over are discarded, so tests must wait for things in the order they are sent.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Mahjong.App.Tests.Display;

/// <summary>Small helpers for talking to the display over a plain socket, as the page does.</summary>
public static class SocketClient
{
    public static Task SendAsync(this ClientWebSocket socket, object message) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(message)), WebSocketMessageType.Text, true, CancellationToken.None);

    public static Task HelloAsync(this ClientWebSocket socket, int width = 800, int height = 600) =>
        socket.SendAsync(new { t = "hello", w = width, h = height, dpr = 1, hidden = false, focus = true });

    /// <summary>The next message: text as a string, binary as bytes; null when the socket closed or nothing came in time.</summary>
    public static async Task<(WebSocketMessageType Type, byte[] Bytes)?> ReceiveAsync(this ClientWebSocket socket, double seconds = 10)
    {
        // One limit for the whole message, however many pieces it comes in. Running out cancels
        // the receive, which aborts a ClientWebSocket, so the socket cannot be used again after a
        // timeout.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var buffer = new byte[1 << 20];
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, timeout.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return null;
                }
                // Only result.Count bytes of the buffer belong to this piece. Pieces are gathered
                // until EndOfMessage, so a message may be larger than the 1 MiB buffer.
                message.Write(buffer, 0, result.Count);
                if (result.EndOfMessage)
                {
                    return (result.MessageType, message.ToArray());
                }
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        catch (WebSocketException)
        {
            return null;
        }
    }

    /// <summary>Reads until a text message of the given type arrives; its JSON, or null.</summary>
    public static async Task<JsonElement?> ReceiveEventAsync(this ClientWebSocket socket, string type, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // Passes on only the time left, so skipped messages do not extend the wait: after 4 of
            // 10 seconds the next receive gets about 6.
            var message = await socket.ReceiveAsync(seconds - clock.Elapsed.TotalSeconds);
            if (message is null)
            {
                return null;
            }
            if (message.Value.Type == WebSocketMessageType.Text)
            {
                // Cloned so that the element does not depend on the document it was parsed from.
                var json = JsonDocument.Parse(message.Value.Bytes).RootElement.Clone();
                // Each text message read here needs a "t" field; GetProperty throws if it is
                // missing.
                if (json.GetProperty("t").GetString() == type)
                {
                    return json;
                }
            }
        }
        return null;
    }

    /// <summary>Reads until a binary frame arrives.</summary>
    public static async Task<byte[]?> ReceiveFrameAsync(this ClientWebSocket socket, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var message = await socket.ReceiveAsync(seconds - clock.Elapsed.TotalSeconds);
            if (message is null)
            {
                return null;
            }
            // Text messages that come before the frame are dropped here, so an event a test needs
            // must not be expected after this call if it was sent earlier.
            if (message.Value.Type == WebSocketMessageType.Binary)
            {
                return message.Value.Bytes;
            }
        }
        return null;
    }
}
