using System.Globalization;

namespace Mahjong.Bench.Goals;

/// <summary>
/// What the Chromium processes this bench started spend, read from /proc (Linux only): their CPU time (a
/// wall-clock share hides work that idle cores absorb, and reads high under a busy host's contention) and
/// their proportional set size (shared pages counted once between them).
/// </summary>
internal static class BrowserProcesses
{
    public static bool Readable => Directory.Exists("/proc/self");

    /// <summary>The processes' CPU time in milliseconds, user and system, every thread; -1 where /proc is missing.</summary>
    public static double CpuMs()
    {
        if (!Readable)
        {
            return -1;
        }
        long ticks = 0;
        foreach (var (_, stat) in Ours())
        {
            // Fields after the parenthesised name: state, parent, ..., user time (12th) and system time (13th).
            ticks += long.Parse(stat[11], CultureInfo.InvariantCulture) + long.Parse(stat[12], CultureInfo.InvariantCulture);
        }
        // Linux counts these in clock ticks of 1/100 s.
        return ticks * 10.0;
    }

    /// <summary>The CPU time in milliseconds of each kind of process (browser, renderer, gpu-process, utility, ...).</summary>
    public static Dictionary<string, double> CpuMsByKind()
    {
        var kinds = new Dictionary<string, double>();
        if (!Readable)
        {
            return kinds;
        }
        foreach (var (pid, stat) in Ours())
        {
            if (KindOf(pid) is { } kind)
            {
                kinds[kind] = kinds.GetValueOrDefault(kind) + ((long.Parse(stat[11], CultureInfo.InvariantCulture) + long.Parse(stat[12], CultureInfo.InvariantCulture)) * 10.0);
            }
        }
        return kinds;
    }

    /// <summary>The proportional set size in bytes of each kind of process, as <see cref="PssBytes"/> counts it.</summary>
    public static Dictionary<string, long> PssByKind()
    {
        var kinds = new Dictionary<string, long>();
        if (!Readable)
        {
            return kinds;
        }
        foreach (var (pid, _) in Ours())
        {
            if (KindOf(pid) is { } kind)
            {
                kinds[kind] = kinds.GetValueOrDefault(kind) + PssOf(pid);
            }
        }
        return kinds;
    }

    /// <summary>"browser", or the process's --type (with a utility's sub-type); null when it is gone.</summary>
    private static string? KindOf(int pid)
    {
        try
        {
            // Chromium rewrites its command line into one line, its arguments parted by spaces.
            var line = File.ReadAllText($"/proc/{pid}/cmdline");
            var at = line.IndexOf("--type=", StringComparison.Ordinal);
            if (at < 0)
            {
                return "browser";
            }
            var kind = Argument(line, at + 7);
            var sub = line.IndexOf("--utility-sub-type=", StringComparison.Ordinal);
            return sub < 0 ? kind : kind + " " + Argument(line, sub + 19);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        static string Argument(string line, int from)
        {
            var end = line.IndexOfAny([' ', '\0'], from);
            return line[from..(end < 0 ? line.Length : end)];
        }
    }

    /// <summary>
    /// The processes' proportional set size in bytes (/proc/PID/smaps_rollup) less their file-backed pages, or only
    /// those pages; -1 where /proc is missing. The files (the browser's code and data) are shared with every other
    /// Chromium on the host, whose coming and going moved their share by tens of MB; what a page holds is
    /// anonymous memory or memory shared between the browser's own processes.
    /// </summary>
    public static long PssBytes(bool files = false)
    {
        if (!Readable)
        {
            return -1;
        }
        long bytes = 0;
        foreach (var (pid, _) in Ours())
        {
            bytes += PssOf(pid, files);
        }
        return bytes;
    }

    private static long PssOf(int pid, bool files = false)
    {
        try
        {
            long bytes = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
            {
                if (files ? line.StartsWith("Pss_File:", StringComparison.Ordinal)
                    : line.StartsWith("Pss_Anon:", StringComparison.Ordinal) || line.StartsWith("Pss_Shmem:", StringComparison.Ordinal))
                {
                    var colon = line.IndexOf(':', StringComparison.Ordinal);
                    bytes += long.Parse(line.AsSpan(colon + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
                }
            }
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone while read.
        }
        return 0;
    }

    /// <summary>The Chromium processes descended from this one, with the fields of their stat after the name.</summary>
    private static List<(int Pid, string[] Stat)> Ours()
    {
        var all = new Dictionary<int, (int Parent, string[] Stat, bool Browser)>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var pid))
            {
                continue;
            }
            try
            {
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                var name = stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')];
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                all[pid] = (int.Parse(fields[1], CultureInfo.InvariantCulture), fields, name.StartsWith("chrom", StringComparison.Ordinal));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
            {
                // Gone while read.
            }
        }
        var self = Environment.ProcessId;
        var ours = new List<(int, string[])>();
        foreach (var (pid, entry) in all)
        {
            if (!entry.Browser || entry.Stat.Length < 13)
            {
                continue;
            }
            for (var p = entry.Parent; p > 1 && all.TryGetValue(p, out var up); p = up.Parent)
            {
                if (p == self)
                {
                    ours.Add((pid, entry.Stat));
                    break;
                }
            }
        }
        return ours;
    }
}
