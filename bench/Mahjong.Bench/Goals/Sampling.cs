using System.Diagnostics;

namespace Mahjong.Bench.Goals;

/// <summary>Timing and allocation of a repeated step: the best of several rounds, since the machine is shared.</summary>
internal static class Sampling
{
    // The host runs other machines' work in stretches of several milliseconds: rounds that all fall within one
    // such stretch (nine short rounds do) read the stretch, not the step. Rounds spread over this long find a quiet one.
    private static readonly TimeSpan LeastSpan = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Seconds and bytes allocated (on this thread) per call of <paramref name="step"/>, from the fastest round of at
    /// least <paramref name="rounds"/>, run for at least half a second in all.
    /// </summary>
    public static (double Seconds, double Bytes) Best(int rounds, int callsPerRound, Action step, Action? betweenRounds = null)
    {
        var bestSeconds = double.MaxValue;
        var bestBytes = double.MaxValue;
        var span = Stopwatch.StartNew();
        for (var r = 0; r < rounds || span.Elapsed < LeastSpan; r++)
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

    /// <summary>
    /// Runs <paramref name="step"/> for at least <paramref name="least"/> and then until the runtime has compiled
    /// no method for half a second: until then it runs instrumented or unoptimised code, a quarter to several
    /// times slower, and how long that lasts depends on the machine.
    /// </summary>
    public static void WarmUntilCompiled(TimeSpan least, Action step)
    {
        var clock = Stopwatch.StartNew();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = Stopwatch.StartNew();
        while (clock.Elapsed < least || quietSince.Elapsed < TimeSpan.FromSeconds(0.5))
        {
            step();
            var count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                quietSince.Restart();
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                return;
            }
        }
    }
}
