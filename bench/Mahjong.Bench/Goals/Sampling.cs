using System.Diagnostics;

namespace Mahjong.Bench.Goals;

/// <summary>Timing and allocation of a repeated step: the best of several rounds, since the machine is shared.</summary>
internal static class Sampling
{
    // The host runs other machines' work in stretches of a quarter of a second to a few seconds, in which the same
    // code runs up to twice as slow: rounds that all fall within one stretch read the stretch, not the step. Rounds
    // spread over this long find a quiet one.
    private static readonly TimeSpan LeastSpan = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Seconds and bytes allocated (on this thread) per call of <paramref name="step"/>, from the fastest round of at
    /// least <paramref name="rounds"/>, run for at least two seconds in all.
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
    /// The mean of what <paramref name="measure"/> returns per call, from the round with the lowest mean of at least
    /// <paramref name="rounds"/>, run for at least two seconds in all: for a step that times its own parts.
    /// </summary>
    public static double BestMean(int rounds, int callsPerRound, Func<double> measure)
    {
        var best = double.MaxValue;
        var span = Stopwatch.StartNew();
        for (var r = 0; r < rounds || span.Elapsed < LeastSpan; r++)
        {
            var sum = 0.0;
            for (var i = 0; i < callsPerRound; i++)
            {
                sum += measure();
            }
            best = Math.Min(best, sum / callsPerRound);
        }
        return best;
    }

    /// <summary>
    /// Runs <paramref name="step"/> for at least <paramref name="least"/> and then until the runtime compiles no more
    /// than <paramref name="tolerated"/> methods in half a second: until then it runs instrumented or unoptimised
    /// code, a quarter to several times slower, and how long that lasts depends on the machine. A step that runs
    /// much of the game tolerates a few: its rarely taken paths keep reaching the compiler's count for a long time.
    /// </summary>
    public static void WarmUntilCompiled(TimeSpan least, Action step, int tolerated = 0)
    {
        var clock = Stopwatch.StartNew();
        var windowStart = System.Runtime.JitInfo.GetCompiledMethodCount();
        var window = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            step();
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - windowStart;
            if (compiled > tolerated)
            {
                windowStart += compiled;
                window.Restart();
            }
            else if (window.Elapsed >= TimeSpan.FromSeconds(0.5) && clock.Elapsed >= least)
            {
                return;
            }
        }
    }
}
