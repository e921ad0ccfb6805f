using System.Diagnostics;

namespace Mahjong.Bench.Goals;

/// <summary>Timing and allocation of a repeated step: the best of several rounds, since the machine is shared.</summary>
internal static class Sampling
{
    /// <summary>Seconds and bytes allocated (on this thread) per call of <paramref name="step"/>, from the fastest round.</summary>
    public static (double Seconds, double Bytes) Best(int rounds, int callsPerRound, Action step, Action? betweenRounds = null)
    {
        var bestSeconds = double.MaxValue;
        var bestBytes = double.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            betweenRounds?.Invoke();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < callsPerRound; i++)
            {
                step();
            }
            var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            bestSeconds = Math.Min(bestSeconds, elapsed / callsPerRound);
            bestBytes = Math.Min(bestBytes, (double)bytes / callsPerRound);
        }
        return (bestSeconds, bestBytes);
    }
}
