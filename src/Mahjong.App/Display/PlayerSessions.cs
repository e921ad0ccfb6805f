using System.Net.WebSockets;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Display;

/// <summary>
/// One player, one game: the page connected last is the player's. A second page takes over, and the first
/// is told so and closed. Frames and events go to the current page; the last frame waits for the next one.
/// </summary>
internal sealed class PlayerSessions(Logger log, WarningLimit warnings)
{
    public const string TakenOverMessage = "The game was opened in another page. This page has stopped; close it or reload it to play here.";
    public const string StoppedMessage = "The game has stopped.";

    private readonly Lock _lock = new();
    private PlayerConnection? _current;
    private byte[]? _lastFrame;
    private bool _stopped;

    /// <summary>The first page arrived, or a page came back after none was connected.</summary>
    public event Action? PlayerArrived;

    /// <summary>The player's page went away and no other took its place.</summary>
    public event Action? PlayerLeft;

    public bool HasPlayer
    {
        get
        {
            lock (_lock)
            {
                return _current is not null;
            }
        }
    }

    public PlayerConnection? Current
    {
        get
        {
            lock (_lock)
            {
                return _current;
            }
        }
    }

    /// <summary>Serves one accepted socket until it closes; its messages reach the game only while it is the player's.</summary>
    public async Task RunAsync(WebSocket socket, IGameControl game, CancellationToken cancel)
    {
        using var connection = new PlayerConnection(socket, warnings);
        var router = new InputRouter(game, warnings);
        PlayerConnection? previous;
        byte[]? frame;
        lock (_lock)
        {
            if (_stopped)
            {
                connection.CloseWith(Event("stopped", StoppedMessage), WebSocketCloseStatus.EndpointUnavailable);
                previous = null;
                frame = null;
            }
            else
            {
                previous = _current;
                _current = connection;
                frame = _lastFrame;
            }
        }
        if (previous is not null)
        {
            log.Write(LogLevel.Info, "PlayerSessions::RunAsync a new page took over the game");
            previous.CloseWith(Event("takeover", TakenOverMessage), WebSocketCloseStatus.PolicyViolation);
        }
        else if (!_stopped)
        {
            PlayerArrived?.Invoke();
        }
        if (frame is not null)
        {
            connection.PublishFrame(frame);
        }
        try
        {
            await connection.RunAsync(message =>
            {
                if (ReferenceEquals(Current, connection))
                {
                    router.Handle(message);
                }
            }, cancel).ConfigureAwait(false);
        }
        finally
        {
            bool left;
            lock (_lock)
            {
                left = ReferenceEquals(_current, connection);
                if (left)
                {
                    _current = null;
                }
            }
            if (left)
            {
                router.ReleaseAll();
                if (!_stopped)
                {
                    PlayerLeft?.Invoke();
                }
            }
        }
    }

    /// <summary>From the engine's thread: the newest frame, kept for a page that connects later.</summary>
    public void PublishFrame(byte[] frame)
    {
        PlayerConnection? current;
        lock (_lock)
        {
            _lastFrame = frame;
            current = _current;
        }
        current?.PublishFrame(frame);
    }

    /// <summary>Sends an event (a JSON object) to the player's page; false when no page is connected.</summary>
    public bool SendEvent(string json)
    {
        var current = Current;
        current?.SendEvent(json);
        return current is not null;
    }

    /// <summary>The game stopped: tells the page and closes it; later pages are told the same.</summary>
    public void Stop()
    {
        PlayerConnection? current;
        lock (_lock)
        {
            _stopped = true;
            current = _current;
        }
        current?.CloseWith(Event("stopped", StoppedMessage), WebSocketCloseStatus.EndpointUnavailable);
    }

    public static string Event(string type, string message) =>
        new PageMessage(type).With("message", message).ToString();
}
