using Microsoft.Extensions.Logging;

namespace Mahjong.App.Display;

/// <summary>Settings of the browser display.</summary>
internal sealed class DisplayOptions
{
    /// <summary>The port the display asks for first; when it is taken, any free port is used.</summary>
    public int Port { get; set; } = 5180;

    /// <summary>A fixed session token (tests); null makes a random one.</summary>
    public string? Token { get; set; }

    /// <summary>Sets up the web server's logging (the program's own log); null logs its warnings to the console.</summary>
    public Action<ILoggingBuilder>? Logging { get; set; }
}
