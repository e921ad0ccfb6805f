/*
 * Describes five looping music tracks, a looping ambience and three short chimes as clips whose
 * samples are synthesised only when their delegates are called. The track table feeds one
 * renderer, which lays pads and bass into one buffer and the melody into another of equal length,
 * then joins them through an echo and a reverb. Ambience is instead filtered noise with its ends
 * crossfaded, and the chimes are a few scattered bells. Random choices come from the generator
 * passed in, so the order of draws is part of the result.
 */
namespace Mahjong.AudioGen;

/// <summary>
/// The music loops and the background ambience. Each track is a pentatonic melody over a soft pad and bass,
/// written note by note from its seed; every note, echo and reverb tail that runs past the end wraps into the
/// start, so the loop has no seam.
/// </summary>
internal static class Music
{
    private const int R = Clip.MusicRate;

    /// <summary>
    /// Marimba is reached through the default arm of the switch in Render, so a member added here
    /// without its own arm would sound as a marimba.
    /// </summary>
    private enum Lead
    {
        Bell,
        Pluck,
        Flute,
        Marimba,
    }

    /// <summary>
    /// Root is a MIDI note number, and Progression holds zero-based indexes into Chords, so 5
    /// selects the chord on the sixth degree.
    /// </summary>
    private sealed record Track(string Name, string Title, double Bpm, int Root, int Bars, Lead Lead, int[] Progression, string Purpose);

    // Chords as semitone offsets from the key: I, ii, iii, IV, V, vi of a major key, voiced softly.
    private static readonly int[][] Chords = [[0, 4, 7], [2, 5, 9], [4, 7, 11], [5, 9, 12], [7, 11, 14], [9, 12, 16]];

    /// <summary>
    /// Bars is even and Bars * 4 divides evenly by the progression's length: 12 * 4 / 6, 10 * 4 / 5
    /// and 14 * 4 / 7 all give 8 beats a chord. A two-bar phrase therefore lies over exactly one
    /// chord.
    /// </summary>
    private static readonly Track[] Tracks =
    [
        new("music1", "Morning Garden", 76, 60, 12, Lead.Bell, [0, 5, 3, 4, 0, 3], "board music for every level; also the title screen's first track"),
        new("music2", "Still Water", 66, 57, 10, Lead.Pluck, [0, 3, 5, 4, 0], "board music for every level; also the title screen's second track"),
        new("music3", "Bamboo Path", 84, 62, 14, Lead.Flute, [0, 4, 5, 3, 0, 4, 3], "board music for every level; with the first two, the music manager's default tracks"),
        new("music4", "Evening Lanterns", 72, 55, 12, Lead.Marimba, [0, 5, 1, 4, 3, 4], "board music from level 200 on"),
        new("music5", "High Mountain", 80, 64, 12, Lead.Bell, [5, 3, 0, 4, 5, 4], "board music from level 700 on"),
    ];

    public static IEnumerable<Clip> All()
    {
        foreach (var track in Tracks)
        {
            yield return new Clip(track.Name, ClipKind.Music, R, $"\"{track.Title}\", {track.Bpm:0} beats a minute: {track.Purpose} (seamless loop)",
                (rng, r) => Render(track, rng, r), Loops: true);
        }
        yield return new Clip("ambienceLoop", ClipKind.Ambience, R, "background sound of the board, looped by the background-sound player: a soft breeze with a distant stream (seamless loop)",
            (rng, r) => Ambience(rng, r, 20.0), Loops: true);
        for (var i = 1; i <= 3; i++)
        {
            // Copied to a local because the delegate runs later: a captured loop variable would be
            // shared by the three chimes and read after it had moved on. The counts are 4, 5 and
            // 6.
            var count = 3 + i;
            yield return new Clip($"ambientChime{i}", ClipKind.Ambience, R, "background sound of the board, one played now and then: a few notes of a wind chime",
                (rng, r) => Chime(rng, r, count));
        }
    }

    private static float[] Render(Track track, Rng rng, int r)
    {
        var beat = 60.0 / track.Bpm;
        // Integer division: a remainder would make the loop shorter than Bars, and the melody's
        // last notes would wrap over its start.
        var beatsPerChord = track.Bars * 4 / track.Progression.Length;
        var totalBeats = beatsPerChord * track.Progression.Length;
        var dry = new float[Dsp.Frames(totalBeats * beat, r)];
        var lead = new float[dry.Length];
        // Converts from the start of the track instead of adding up note lengths, so rounding does
        // not build up.
        int At(double beats) => Dsp.Frames(beats * beat, r);

        for (var c = 0; c < track.Progression.Length; c++)
        {
            var chord = Chords[track.Progression[c]];
            var start = c * beatsPerChord;
            // Pads overlap by a beat on each side, so chords melt into one another.
            var pad = Voices.Pad([.. chord.Select(n => (double)(track.Root - 12 + n))], (beatsPerChord + 2) * beat, r, 1100);
            // For the first chord the offset is one beat before zero, so this relies on wrapping
            // backwards into the end of the loop.
            Dsp.MixWrapped(dry, pad, At(start - 1), 0.55);
            for (var b = 0; b < beatsPerChord; b += 2)
            {
                // Both pitches are equal, so the glide is a steady note: the chord's root two
                // octaves below the key, struck again every two beats.
                var bass = Voices.Glide(Dsp.Midi(track.Root - 24 + chord[0]), Dsp.Midi(track.Root - 24 + chord[0]), 2 * beat, r, beat * 0.9);
                Dsp.MixWrapped(dry, bass, At(start + b), 0.45);
            }
        }

        // The melody: phrases of two bars, walking the pentatonic scale, the second half of each four bars
        // an echo of the first with a new ending.
        var scale = Effects.Pentatonic(track.Root, 11);
        // Onsets in half beats within a four-beat bar: [0, 2, 3, 4, 6] starts notes at beats 0, 1,
        // 1.5, 2 and 3.
        int[][] rhythms = [[0, 2, 3, 4, 6], [0, 1, 2, 4, 5, 6], [0, 3, 4, 6], [0, 2, 4, 5], [0, 1, 2, 3, 4, 6]];
        var degree = 5;
        var phrase = new List<(double Beat, int Degree, double Length)>();
        for (var bar = 0; bar < track.Bars; bar += 2)
        {
            // Bars 2, 6, 10 repeat the phrase before them. With 10 or 14 bars the last phrase is
            // new and has no echo.
            var repeat = bar % 4 == 2 && phrase.Count > 0;
            var notes = repeat ? [.. phrase] : new List<(double Beat, int Degree, double Length)>();
            if (!repeat)
            {
                foreach (var half in (int[])[0, 1])
                {
                    var rhythm = rng.Pick(rhythms);
                    for (var k = 0; k < rhythm.Length; k++)
                    {
                        // The steps sum to zero, so the walk has no built-in drift, and the clamp
                        // keeps it off the ends of the scale. The degree carries over into the
                        // next new phrase; echoes do not change it.
                        degree = Math.Clamp(degree + rng.Pick((int[])[-2, -1, -1, 1, 1, 2, 0]), 2, 9);
                        // The last note lasts until the bar's end at half beat 8, so an onset at 6
                        // gives (8 - 6) / 2 = 1 beat.
                        var next = k + 1 < rhythm.Length ? rhythm[k + 1] : 8;
                        notes.Add(((half * 4) + (rhythm[k] / 2.0), degree, (next - rhythm[k]) / 2.0));
                    }
                }
                phrase = notes;
            }
            else
            {
                // The echo keeps the first bar and lands the last notes on the chord's root or fifth.
                var cut = notes.FindIndex(n => n.Beat >= 4);
                for (var k = Math.Max(0, cut); k < notes.Count; k++)
                {
                    notes[k] = (notes[k].Beat, Math.Clamp(notes[k].Degree + rng.Pick((int[])[-1, 0, 1]), 2, 9), notes[k].Length);
                }
                // Only the final note is forced, to scale index 5 or 3 whatever the chord; the
                // others in the second bar move by at most one step.
                notes[^1] = (notes[^1].Beat, rng.Pick((int[])[5, 3]), notes[^1].Length);
            }
            foreach (var (noteBeat, noteDegree, length) in notes)
            {
                var f = Dsp.Midi(scale[noteDegree]);
                // Only the flute uses this length; the other voices ring for a fixed time across
                // later notes. The shortest note is half a beat, so the floor matters only above
                // 100 beats a minute.
                var seconds = Math.Max(0.3, length * beat);
                // Pluck and Flute draw from the same generator as the melody, so changing a
                // track's lead can also change the notes of its later phrases.
                var voice = track.Lead switch
                {
                    Lead.Bell => Voices.Bell(f, 2.2, r, 0.5),
                    Lead.Pluck => Voices.Pluck(f, 2.0, r, rng, 0.997),
                    Lead.Flute => Voices.Flute(f, seconds * 0.95, r, rng),
                    _ => Voices.Marimba(f, 1.2, r),
                };
                Dsp.MixWrapped(lead, voice, At((bar * 4) + noteBeat), 0.5);
            }
        }
        Dsp.LowPass(lead, 6000, r);
        var echoed = Dsp.Echo(lead, r, beat * 0.75, 0.35, 0.35, circular: true);
        Dsp.Mix(dry, echoed, 0);
        return Dsp.Reverb(dry, r, 1.1, 0.45, 0.45, circular: true);
    }

    private static float[] Ambience(Rng rng, int r, double seconds)
    {
        var frames = Dsp.Frames(seconds, r);
        // The crossfade needs this to be no longer than the loop itself, since it overwrites the
        // first two seconds of it.
        var fade = Dsp.Frames(2.0, r);
        // Rendered a little longer; the extra end is crossfaded over the start, so the loop has no seam.
        var breeze = Dsp.Noise(frames + fade, rng);
        Dsp.LowPass(breeze, 500, r);
        Dsp.LowPass(breeze, 500, r);
        var stream = Dsp.BandPass(Dsp.Noise(frames + fade, rng), 2200, 0.8, r);
        var swell1 = rng.Range(0, Dsp.Tau);
        var swell2 = rng.Range(0, Dsp.Tau);
        var mixed = new float[frames + fade];
        for (var i = 0; i < mixed.Length; i++)
        {
            var t = i / (double)r;
            // The product of two slow sines keeps the gust between 0.2 and 1.0. Neither period
            // divides 20 seconds, so the crossfade has to hide the jump in level too.
            var gust = 0.6 + (0.4 * Math.Sin((Dsp.Tau * t / 7.3) + swell1) * Math.Sin((Dsp.Tau * t / 11.9) + swell2));
            var ripple = 0.7 + (0.3 * Math.Sin((Dsp.Tau * t * 0.9) + swell2));
            mixed[i] = (float)((breeze[i] * gust * 3.0) + (stream[i] * ripple * 0.12));
        }
        var loop = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            loop[i] = mixed[i];
        }
        for (var i = 0; i < fade; i++)
        {
            var x = i / (double)fade;
            // At i = 0 this is purely mixed[frames], the sample that follows the loop's last one,
            // so the wrap is continuous. The sine and cosine squares sum to 1, which holds the
            // power level while two unrelated stretches of noise overlap.
            loop[i] = (float)((mixed[i] * Math.Sin(x * Math.PI / 2)) + (mixed[frames + i] * Math.Cos(x * Math.PI / 2)));
        }
        return loop;
    }

    private static float[] Chime(Rng rng, int r, int count)
    {
        var b = new float[Dsp.Frames(3.0, r)];
        var notes = Effects.Pentatonic(79, 8);
        for (var k = 0; k < count; k++)
        {
            // The jitter is smaller than the 0.18 spacing, so notes keep their order. The latest
            // start is about 5 * 0.18 + 0.12 = 1.02 seconds, and a 1.8 second bell still ends
            // inside the 3 second buffer.
            var at = (k * 0.18) + rng.Range(0, 0.12);
            Dsp.Mix(b, Voices.Bell(Dsp.Midi(rng.Pick(notes)), 1.8, r, 0.7), Dsp.Frames(at, r), rng.Range(0.3, 0.6));
        }
        return Dsp.Reverb(b, r, 1.0, 0.4, 0.35);
    }
}
