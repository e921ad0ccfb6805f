using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Hosting;

/// <summary>The engine logged errors that the run did not declare it expects.</summary>
public sealed class UnexpectedEngineErrorException : Exception
{
    public UnexpectedEngineErrorException(IReadOnlyList<LogEntry> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<LogEntry> Errors { get; }

    private static string Describe(IReadOnlyList<LogEntry> errors) =>
        $"The engine logged {errors.Count} unexpected error(s):\n" + string.Join("\n", errors.Select(e => $"frame {e.Frame}: {e}"));
}
