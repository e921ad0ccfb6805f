namespace Mahjong.Engine.Logging;

/// <summary>
/// The log of the current engine. Messages follow the "Class::Method ..." style. Without a current
/// engine (a tool, a static initialiser) entries go to the console.
/// </summary>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    private static Logger Current => EngineRuntime.CurrentOrNull?.Logger ?? Fallback;

    public static void Debug(string message, object? context = null) => Current.Write(LogLevel.Debug, message, context);

    public static void Info(string message, object? context = null) => Current.Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Current.Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Current.Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        Current.Write(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}", context);

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }
}
