using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;

namespace Mahjong.App.Display;

/// <summary>
/// One page's socket. Frames go out from a one-frame slot: a newer frame replaces one the page has not
/// taken yet, so a slow page sees fewer frames and never holds the game up. Events (sounds, browser
/// requests) queue in order and are never dropped; the page's messages are read on their own loop.
/// </summary>
internal sealed class PlayerConnection : IDisposable
{
    private const int MaxMessageBytes = 64 * 1024;
    private const int MaxQueuedEvents = 4096;

    private readonly WebSocket _socket;
    private readonly WarningLimit _warnings;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ConcurrentQueue<string> _events = new();
    private readonly CancellationTokenSource _stop = new();
    private byte[]? _frame;
    private int _wakePending;
    private Closing? _closing;
    private long _framesSent;
    private long _framesDropped;

    /// <param name="warnings">What the page does wrong is logged a few times a minute, however often it does it.</param>
    public PlayerConnection(WebSocket socket, WarningLimit warnings)
    {
        _socket = socket;
        _warnings = warnings;
    }

    public long FramesSent => Interlocked.Read(ref _framesSent);

    public long FramesDropped => Interlocked.Read(ref _framesDropped);

    public void PublishFrame(byte[] frame)
    {
        if (Interlocked.Exchange(ref _frame, frame) is not null)
        {
            Interlocked.Increment(ref _framesDropped);
        }
        Wake();
    }

    public void SendEvent(string json)
    {
        if (_events.Count >= MaxQueuedEvents)
        {
            _warnings.Warn("PlayerConnection::SendEvent the page is not reading its events; one was dropped");
            return;
        }
        _events.Enqueue(json);
        Wake();
    }

    /// <summary>Sends a last event, then closes the socket (another page took over, or the game stopped).</summary>
    public void CloseWith(string json, WebSocketCloseStatus status)
    {
        Volatile.Write(ref _closing, new Closing(json, status));
        Wake();
    }

    /// <summary>Runs until the page goes away or the connection is closed; each text message goes to <paramref name="onMessage"/>.</summary>
    public async Task RunAsync(Action<ReadOnlyMemory<byte>> onMessage, CancellationToken cancel)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, _stop.Token);
        var sending = SendLoopAsync(linked.Token);
        try
        {
            await ReceiveLoopAsync(onMessage, linked.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The page went away; nothing to keep.
        }
        finally
        {
            await _stop.CancelAsync().ConfigureAwait(false);
            Wake();
            try
            {
                await sending.ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                // Sending ends with the socket.
            }
        }
    }

    private async Task ReceiveLoopAsync(Action<ReadOnlyMemory<byte>> onMessage, CancellationToken cancel)
    {
        var buffer = new byte[MaxMessageBytes];
        while (_socket.State == WebSocketState.Open && !cancel.IsCancellationRequested)
        {
            var count = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (count == buffer.Length)
                {
                    _warnings.Warn("PlayerConnection::Receive a page message was too long; closing the connection");
                    await _socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too long", CancellationToken.None).ConfigureAwait(false);
                    return;
                }
                result = await _socket.ReceiveAsync(buffer.AsMemory(count), cancel).ConfigureAwait(false);
                count += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                if (_socket.State == WebSocketState.CloseReceived)
                {
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None).ConfigureAwait(false);
                }
                return;
            }
            if (result.MessageType == WebSocketMessageType.Text)
            {
                onMessage(buffer.AsMemory(0, count));
            }
        }
    }

    private async Task SendLoopAsync(CancellationToken cancel)
    {
        while (true)
        {
            await _wake.WaitAsync(cancel).ConfigureAwait(false);
            Interlocked.Exchange(ref _wakePending, 0);
            while (_events.TryDequeue(out var json))
            {
                await SendTextAsync(json, cancel).ConfigureAwait(false);
            }
            if (Volatile.Read(ref _closing) is { } closing)
            {
                await SendTextAsync(closing.Message, cancel).ConfigureAwait(false);
                await _socket.CloseOutputAsync(closing.Status, "closed by the game", cancel).ConfigureAwait(false);
                // A page that does not answer the close is not waited for long.
                _stop.CancelAfter(TimeSpan.FromSeconds(2));
                return;
            }
            if (Interlocked.Exchange(ref _frame, null) is { } frame)
            {
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, cancel).ConfigureAwait(false);
                Interlocked.Increment(ref _framesSent);
            }
        }
    }

    private Task SendTextAsync(string json, CancellationToken cancel) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, endOfMessage: true, cancel);

    private void Wake()
    {
        if (Interlocked.Exchange(ref _wakePending, 1) == 0)
        {
            try
            {
                _wake.Release();
            }
            catch (ObjectDisposedException)
            {
                // A frame published as the page left: nobody to wake.
            }
        }
    }

    private sealed record Closing(string Message, WebSocketCloseStatus Status);

    public void Dispose()
    {
        _stop.Dispose();
        _wake.Dispose();
    }
}
