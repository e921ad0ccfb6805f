/*
 * Reads the system time anew on each access and keeps no state.
 */
namespace Mahjong.Engine.Timing;

/// <summary>The machine's wall clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
}
