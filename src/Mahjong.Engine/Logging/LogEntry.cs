namespace Mahjong.Engine.Logging;

/// <summary>One line of the log, with the object it concerns when one was given.</summary>
public sealed record LogEntry(LogLevel Level, string Message, object? Context, int Frame)
{
    public override string ToString()
    {
        var prefix = Level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        return Context is SceneObject obj ? $"{prefix}{Message} (on {obj.Name})"
            : Context is Component c ? $"{prefix}{Message} (on {c.Name})"
            : prefix + Message;
    }
}
