using Microsoft.Extensions.Logging;

namespace Mahjong.App.Display;

/// <summary>Settings of the browser display.</summary>
internal sealed class DisplayOptions
{
    /// <summary>The port the display asks for first; when it is taken, any free port is used.</summary>
    public int Port { get; set; } = 5180;

    /// <summary>The session token (<see cref="SessionGate.NewToken"/>, or a fixed one in tests); null makes a random one.</summary>
    public string? Token { get; set; }

    /// <summary>The web server's log (the program's own); null logs its warnings to the console.</summary>
    public ILoggerFactory? LoggerFactory { get; set; }
}
