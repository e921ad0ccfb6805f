using System.Text;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Display;

/// <summary>
/// Warnings about what pages and other programs send, at most a few a minute for the whole server (a
/// reconnect does not start the count again); the next minute's first warning tells how many were left out.
/// </summary>
internal sealed class WarningLimit(Logger log, int perMinute = 10, TimeProvider? time = null)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly Lock _lock = new();
    private DateTimeOffset _windowStart = DateTimeOffset.MinValue;
    private int _written;
    private int _leftOut;

    public void Warn(string message)
    {
        int leftOut;
        lock (_lock)
        {
            var now = _time.GetUtcNow();
            if (now - _windowStart >= Window)
            {
                _windowStart = now;
                _written = 0;
            }
            if (_written >= perMinute)
            {
                _leftOut++;
                return;
            }
            _written++;
            leftOut = _leftOut;
            _leftOut = 0;
        }
        if (leftOut > 0)
        {
            log.Write(LogLevel.Warning, $"DisplayServer: {leftOut} more warnings like these were left out in the last minute");
        }
        log.Write(LogLevel.Warning, message);
    }

    /// <summary>
    /// Outside text as a log can show it: cut to <paramref name="max"/> characters, quotes, backslashes and
    /// control characters escaped, so it can neither flood a line nor start a new one.
    /// </summary>
    public static string Quote(string? text, int max = 60)
    {
        if (text is null)
        {
            return "(none)";
        }
        var b = new StringBuilder(Math.Min(text.Length, max) + 8);
        b.Append('\'');
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, max)))
        {
            if (c is '\'' or '\\')
            {
                b.Append('\\').Append(c);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                b.Append($"\\u{(int)c:x4}");
            }
            else
            {
                b.Append(c);
            }
        }
        b.Append('\'');
        if (text.Length > max)
        {
            b.Append($"... ({text.Length} characters)");
        }
        return b.ToString();
    }
}
