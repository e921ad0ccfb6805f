/*
 * Joins the effects and the music into one list and turns it into named files held in memory: a
 * WAV for each clip and a Markdown report. Build renders the clips in parallel, converts the
 * samples and passes the same samples to Report, so the figures describe what was written. Nothing
 * here touches the disk; the caller gets names and bytes.
 */
using System.Globalization;
using System.Text;
using Mahjong.Engine.Audio;

namespace Mahjong.AudioGen;

/// <summary>Every clip the game ships, and the files and report made from them.</summary>
internal static class Catalog
{
    public const string ReportFile = "REPORT.md";

    /// <summary>
    /// Filled once, effects before music, and this order carries through to the files and the
    /// report's tables. Filling it renders no sound, as a clip holds just the function that makes
    /// its samples.
    /// </summary>
    public static IReadOnlyList<Clip> All { get; } = [.. Effects.All(), .. Music.All()];

    /// <summary>The WAV file of every clip by file name, and the report; the same bytes on every run.</summary>
    public static IReadOnlyList<(string File, byte[] Bytes)> Build()
    {
        // One slot for each clip: the parallel passes write to different elements and need no
        // lock, and the result keeps the catalog's order whichever clip finishes first. Each Make
        // creates its own Rng, so timing cannot change the samples either.
        var made = new (Clip Clip, float[] Samples)[All.Count];
        Parallel.For(0, All.Count, i => made[i] = (All[i], All[i].Make()));
        var files = made.Select(m => (m.Clip.Name + ".wav", WavFile.Write(m.Samples, m.Clip.Rate))).ToList();
        files.Add((ReportFile, Encoding.UTF8.GetBytes(Report(made))));
        return files;
    }

    private static string Report(IReadOnlyList<(Clip Clip, float[] Samples)> made)
    {
        // Used for the lines with figures, so that a machine with a decimal comma writes the same
        // report.
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.AppendLine("# Sounds");
        s.AppendLine();
        s.AppendLine("Every sound of the game, synthesised by `tools/Mahjong.AudioGen` (oscillators, noise, plucked strings,");
        s.AppendLine("resonant filters, echo and reverb; no recordings). Regenerate with");
        s.AppendLine("`dotnet run --project tools/Mahjong.AudioGen -- --out content/audio`; the same bytes come out every time.");
        s.AppendLine("Files are 16-bit mono WAV: effects at 44.1 kHz, music and ambience at 22.05 kHz. `Mahjong.Content`");
        s.AppendLine("registers each as the resource \"Audio/\" + name (loadable by the bare name too) and puts it into the empty sound");
        s.AppendLine("slot of that name on every object of a loaded scene and on the effects manager; a slot holding several clips");
        s.AppendLine("(`matchSounds`, `altMatchSounds`, `starSounds`, `tunes`, `musicAudioClips`) takes the numbered clips in order.");
        s.AppendLine("`clickSound` and `pickupSound` are there for a scene or template that picks them; without them the shared");
        s.AppendLine("button click and the second-pick tick play.");
        s.AppendLine();
        s.AppendLine(c, $"Levelling: effects to {Mastering.TargetDb(ClipKind.Effect):0} dBFS RMS over their loudest {Mastering.WindowSeconds * 1000:0} ms,");
        s.AppendLine(c, $"music to {Mastering.TargetDb(ClipKind.Music):0} dBFS RMS and ambience to {Mastering.TargetDb(ClipKind.Ambience):0} dBFS RMS over the whole clip; peaks are softly");
        s.AppendLine(c, $"limited below {Mastering.ToDb(Mastering.Ceiling):0.0} dBFS. So the loudest moments of the music stay under every effect, and the");
        s.AppendLine("ambience under the music (column \"Loudest 30 ms\"). Loops end where they begin: every tail wraps into the start.");
        s.AppendLine();
        foreach (var kind in (ClipKind[])[ClipKind.Effect, ClipKind.Music, ClipKind.Ambience])
        {
            s.AppendLine(kind switch { ClipKind.Effect => "## Effects", ClipKind.Music => "## Music", _ => "## Ambience" });
            s.AppendLine();
            s.AppendLine("| Name | Length | Peak | Loudness | Loudest 30 ms | For |");
            s.AppendLine("|---|---|---|---|---|---|");
            // Filtering keeps the catalog's order within a table.
            foreach (var (clip, samples) in made.Where(m => m.Clip.Kind == kind))
            {
                s.AppendLine(c, $"| `{clip.Name}` | {samples.Length / (double)clip.Rate:0.00} s | {Mastering.PeakDb(samples):0.0} dB | {Mastering.LoudnessDb(samples, kind, clip.Rate):0.0} dB | {Mastering.WindowRmsDb(samples, clip.Rate):0.0} dB | {clip.Purpose} |");
            }
            s.AppendLine();
        }
        // Two bytes for each 16-bit mono sample and 44 for the WAV header: one second of an effect
        // is 44100 * 2 + 44 = 88244 bytes. The report itself is not counted, and a MB here is
        // 1048576 bytes.
        var total = made.Sum(m => (m.Samples.Length * 2) + 44);
        s.AppendLine(c, $"{made.Count} files, {total / 1048576.0:0.0} MB in all.");
        return s.ToString();
    }
}
