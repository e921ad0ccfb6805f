/*
 * Lists the effect clips, each with a name, a purpose and a function that renders its samples from
 * Voices and Dsp. Enumerating All renders nothing: Clip.Make calls the function later, with a
 * generator seeded from the clip's name. Catalog.Build does so in parallel, so a render works in
 * buffers of its own. Most renders mix voices into a buffer at offsets given in seconds, then
 * filter it or add reverb. Neither step lengthens the buffer, so its length must leave room for
 * the tail. Gains only balance the voices within a clip, as Mastering.Level runs afterwards.
 */
namespace Mahjong.AudioGen;

/// <summary>The sound effects: interface clicks, the tiles' own sounds, the board's events and the rewards.</summary>
internal static class Effects
{
    /// <summary>
    /// Stored in each clip as its Rate, which Clip.Make hands back to the render as r.
    /// </summary>
    private const int R = Clip.EffectRate;

    /// <summary>Notes of the major pentatonic scale from a root, over as many octaves as asked.</summary>
    public static double[] Pentatonic(int root, int count)
    {
        // i % 5 picks the step and i / 5 the octave, so a root of 72 and a count of 7 give 72, 74,
        // 76, 79, 81, 84, 86.
        int[] steps = [0, 2, 4, 7, 9];
        return [.. Enumerable.Range(0, count).Select(i => (double)(root + steps[i % 5] + (12 * (i / 5))))];
    }

    /// <summary>
    /// The names become file names and seed the clips, so renaming one also changes the random
    /// numbers its render gets.
    /// </summary>
    public static IEnumerable<Clip> All()
    {
        yield return E("buttonClickSound", "the default press of a button, toggle or slider", (rng, r) =>
        {
            var b = Voices.Glide(1500, 950, 0.07, r, 0.012, 0.25);
            // The glide's own buffer is the target, so Mix drops whatever part of the clack
            // outlasts it.
            Dsp.Mix(b, Voices.Clack(r, rng, [3400], 9, 400, 0.1, 0.05), 0, 0.25);
            return b;
        });
        yield return E("clickSound", "a rubber button's own press: a rounder, bouncier pop", (_, r) =>
        {
            var b = Voices.Glide(650, 1050, 0.11, r, 0.025, 0.15);
            Dsp.LowPass(b, 4000, r);
            return b;
        });
        yield return E("click1aSound", "a free tile picked: a light wooden tick", (rng, r) =>
            Voices.Clack(r, rng, [2700, 4300], 12, 320, 0.2, 0.1));
        yield return E("click1bSound", "the second tile picked: a slightly lower tick", (rng, r) =>
            Voices.Clack(r, rng, [2250, 3650], 12, 260, 0.25, 0.1));
        yield return E("pickupSound", "a tile lifted (the tile template's own pick sound in place of the second tick)", (rng, r) =>
        {
            var b = Voices.Clack(r, rng, [2050, 3350], 10, 240, 0.25, 0.14);
            // Starts 0.01 s (441 frames) late, so the knock is heard before the lift.
            Dsp.Mix(b, Voices.Glide(520, 820, 0.08, r, 0.03), Dsp.Frames(0.01, r), 0.25);
            return b;
        });
        yield return E("badClickSound", "a blocked tile picked: a muted double thud", (_, r) =>
        {
            var b = new float[Dsp.Frames(0.26, r)];
            Dsp.Mix(b, Voices.Glide(230, 185, 0.12, r, 0.035, 0.6), 0);
            // The second thud comes 0.11 s after the first and a little lower. The low-pass
            // follows both, so it muffles them alike.
            Dsp.Mix(b, Voices.Glide(215, 170, 0.13, r, 0.04, 0.6), Dsp.Frames(0.11, r));
            Dsp.LowPass(b, 1100, r);
            return b;
        });
        yield return E("joystickNavSound", "focus moves to another button or page by keys or remote", (_, r) =>
            Voices.Glide(2300, 2050, 0.035, r, 0.007, 0.2));
        yield return E("popupOpenSound", "the options dialog opens from a key", (rng, r) =>
        {
            var b = new float[Dsp.Frames(0.7, r)];
            Dsp.Mix(b, Voices.Whoosh(0.22, 450, 2600, r, rng, 1.8, 0.7), 0, 0.8);
            Dsp.Mix(b, Voices.Bell(Dsp.Midi(84), 0.55, r, 0.6), Dsp.Frames(0.14, r), 0.35);
            // Reverb returns as many frames as it is given, so the tail has to die away within the
            // 0.7 s allocated above.
            return Dsp.Reverb(b, r, 0.5, 0.4, 0.25);
        });
        yield return E("menuSlidingSound", "a board or dialog slides in", (rng, r) =>
            Voices.Whoosh(0.36, 280, 1600, r, rng, 1.3, 0.45));
        yield return E("tileFinishedMovingSound", "one tile lands at its place while the board is dealt (played at a random pitch)", (rng, r) =>
            Voices.Clack(r, rng, [1750, 2950], 9, 150, 0.6, 0.13));

        // One row of resonant frequencies in hertz for each numbered match sound; adding a row
        // adds a clip.
        double[][] matchModes = [[2450, 3900, 6100], [2700, 4300, 6900], [2300, 3650, 5750], [2900, 4600, 7400]];
        for (var i = 0; i < matchModes.Length; i++)
        {
            // Taken into locals of this pass because the render runs later, when the loop's own
            // counter has moved on.
            var modes = matchModes[i];
            // The pause between the two strikes is 22, 30, 38 and 46 ms for the four clips, which
            // sets them apart along with their modes.
            var gap = 0.022 + (0.008 * i);
            yield return E($"matchSound{i + 1}", "two tiles matched: tile strikes tile (one of four, played at a random pitch)", (rng, r) =>
            {
                var b = new float[Dsp.Frames(0.4, r)];
                // The first tile sounds 8 % lower (2450 Hz becomes 2254) and at under half the
                // level, so the ear takes the second strike as the main one. Select builds new
                // values and leaves the table as it is.
                Dsp.Mix(b, Voices.Clack(r, rng, [.. modes.Select(m => m * 0.92)], 14, 200, 0.25, 0.2), 0, 0.45);
                Dsp.Mix(b, Voices.Clack(r, rng, modes, 18, 170, 0.45, 0.3), Dsp.Frames(gap, r), 1.0);
                return Dsp.Reverb(b, r, 0.35, 0.5, 0.12);
            });
        }
        for (var i = 0; i < 4; i++)
        {
            // Raises both strike frequencies by 9 % of the base for each clip: factors 1.00, 1.09,
            // 1.18 and 1.27.
            var pitch = 1.0 + (0.09 * i);
            yield return E($"altMatchSound{i + 1}", "two tiles matched, the alternative sound: the tiles crack apart like stone, with a glint (one of four)", (rng, r) =>
            {
                var b = new float[Dsp.Frames(0.6, r)];
                Dsp.Mix(b, Voices.Clack(r, rng, [3100 * pitch, 5200 * pitch], 6, 160, 0.4, 0.2), 0);
                // Splinters: short high bursts scattered after the strike.
                for (var k = 0; k < 9; k++)
                {
                    // The product of two random numbers leans towards zero: it averages a quarter,
                    // so a splinter starts about 0.046 s in on average and before 0.166 s at the
                    // latest. The order of the draws matters, since one more or one fewer shifts
                    // the random numbers that follow in this clip.
                    var at = Dsp.Frames(0.006 + (rng.Unit() * rng.Unit() * 0.16), r);
                    var shard = Dsp.Noise(Dsp.Frames(0.004 + (rng.Unit() * 0.006), r), rng);
                    Dsp.HighPass(shard, 3500, r);
                    // Raw noise begins and ends at full height; the short fades keep each splinter
                    // from clicking.
                    Dsp.Fade(shard, r, 0.0003, 0.003);
                    // The gain falls from 0.5 for the first splinter drawn to about 0.17 for the
                    // ninth. It follows k and not the starting time, which is random.
                    Dsp.Mix(b, shard, at, 0.5 * (1.0 - (k / 12.0)));
                }
                Dsp.Mix(b, Voices.Bell(Dsp.Midi(96 + (2 * i)), 0.4, r, 0.3), Dsp.Frames(0.03, r), 0.12);
                return Dsp.Reverb(b, r, 0.4, 0.45, 0.15);
            });
        }

        // The lambda is needed because Voices.Bell has an optional last argument, and a method
        // with one cannot be passed directly as the three-argument voice.
        yield return E("lastTilesSound", "the last pair is matched: a rising shimmer of bells", (_, r) =>
            Dsp.Reverb(Arpeggio(Pentatonic(72, 7), 0.085, 0.9, r, (f, s, rr) => Voices.Bell(f, s, rr)), r, 0.9, 0.3, 0.35));
        yield return E("noMoreMovesSound", "no move is left: a gentle falling phrase", (_, r) =>
            Dsp.Reverb(Arpeggio([67, 64, 62, 57], 0.17, 0.9, r, (f, s, rr) => Voices.Marimba(f, s, rr)), r, 0.8, 0.35, 0.3));
        yield return E("noMoreMovesSound2", "no move is left, the alternative sound: two soft low gongs", (_, r) =>
        {
            var b = new float[Dsp.Frames(2.4, r)];
            Dsp.Mix(b, Voices.Bell(Dsp.Midi(55), 2.0, r, 0.5), 0);
            // The second gong enters at 0.45 s, five semitones lower, while the first still rings;
            // the shared low-pass then takes the edge off both.
            Dsp.Mix(b, Voices.Bell(Dsp.Midi(50), 1.9, r, 0.5), Dsp.Frames(0.45, r), 0.9);
            Dsp.LowPass(b, 2500, r);
            return Dsp.Reverb(b, r, 1.0, 0.4, 0.3);
        });
        yield return E("undoSound", "the last match is taken back: a reversed swish and a falling blip", (rng, r) =>
        {
            var b = new float[Dsp.Frames(0.42, r)];
            Dsp.Mix(b, Voices.Whoosh(0.26, 2200, 600, r, rng, 1.6, 0.85), 0, 0.8);
            Dsp.Mix(b, Voices.Glide(950, 620, 0.14, r, 0.05, 0.2), Dsp.Frames(0.2, r), 0.6);
            return b;
        });
        yield return E("noMoreHintSound", "a hint or shuffle is asked for with none left: a muted falling boop-boop", (_, r) =>
        {
            var b = new float[Dsp.Frames(0.5, r)];
            Dsp.Mix(b, Voices.Glide(660, 650, 0.16, r, 0.06, 0.3), 0);
            Dsp.Mix(b, Voices.Glide(523, 510, 0.2, r, 0.07, 0.3), Dsp.Frames(0.17, r));
            Dsp.LowPass(b, 1800, r);
            return b;
        });
        yield return E("startGameSound", "the loader goes and the board is there: a soft rising chord", (_, r) =>
        {
            var b = Arpeggio([72, 76, 79, 84], 0.06, 1.6, r, (f, s, rr) => Voices.Bell(f, s, rr));
            // The pad lies under the whole arpeggio from its first frame, at half level so the
            // bells stay in front.
            Dsp.Mix(b, Voices.Pad([60, 67, 72], 1.2, r, 1800), 0, 0.5);
            return Dsp.Reverb(b, r, 0.9, 0.3, 0.3);
        });
        yield return E("startGameSound2", "the tiles' entry animation is done: a quick sparkle", (_, r) =>
            Dsp.Reverb(Arpeggio(Pentatonic(84, 8), 0.045, 0.6, r, (f, s, rr) => Voices.Bell(f, s, rr, 0.5)), r, 0.7, 0.3, 0.3));
        // The one effect marked as a loop. The flag goes to Mastering.Level, and WinJingle itself
        // wraps its tails to match.
        yield return E("winJingle", "loops while the board's win sequence plays: a bright bell melody (seamless loop)", (_, r) => WinJingle(r), Loops: true);
        yield return E("winCheerSound", "the board is cleared: a cheering crowd with applause", (rng, r) => Cheer(rng, r));
        yield return E("winCheerSantaSound", "the board is cleared, the festive cheer: sleigh bells and a jingle", (rng, r) => SleighBells(rng, r));
        yield return E("winGameSound", "the old win screen: a warm fanfare", (_, r) =>
        {
            var b = new float[Dsp.Frames(2.6, r)];
            (double At, double[] Chord, double Length)[] hits = [(0, [60, 64, 67], 0.25), (0.3, [60, 64, 67], 0.25), (0.6, [65, 69, 72], 0.3), (1.0, [67, 72, 76], 1.5)];
            // Times are in seconds: two short chords, a third one higher, and the long last one
            // from 1.0 to 2.5 s, just inside the 2.6 s buffer.
            foreach (var (at, chord, length) in hits)
            {
                Dsp.Mix(b, Voices.Pad(chord, length, r, 2600), Dsp.Frames(at, r), 1.2);
                // A bell doubles the top note of the chord an octave up: 67 becomes 79 in the
                // first two hits and 76 becomes 88 in the last.
                Dsp.Mix(b, Voices.Bell(Dsp.Midi(chord[^1] + 12), length + 0.4, r, 0.5), Dsp.Frames(at, r), 0.3);
            }
            return Dsp.Reverb(b, r, 0.9, 0.35, 0.3);
        });
        yield return E("winGameSound2", "the old win screen, second sound: a climbing marimba run and a bell chord", (_, r) =>
        {
            // Eleven notes reach exactly two octaves, from 60 to 84. The last one starts at 0.7 s,
            // so the bell chord at 0.8 s lands as the run arrives.
            var b = Arpeggio(Pentatonic(60, 11), 0.07, 0.5, r, (f, s, rr) => Voices.Marimba(f, s, rr));
            foreach (var n in (double[])[72, 76, 79, 84])
            {
                Dsp.Mix(b, Voices.Bell(Dsp.Midi(n), 1.4, r, 0.6), Dsp.Frames(0.8, r), 0.35);
            }
            return Dsp.Reverb(b, r, 0.9, 0.35, 0.3);
        });
        int[] starNotes = [88, 91, 96];
        for (var i = 0; i < starNotes.Length; i++)
        {
            // A copy for this pass, as the render reads the note long after the loop has ended.
            var note = starNotes[i];
            yield return E($"starSound{i + 1}", $"star {i + 1} of the end-of-board dialog lights up (each higher than the one before)", (rng, r) =>
            {
                var b = Voices.Bell(Dsp.Midi(note), 0.9, r);
                for (var k = 0; k < 5; k++)
                {
                    // Five quiet sparkles, 40 ms apart from 0.03 s on, each a random pentatonic
                    // step at least an octave above the star's note. They stay in key whichever
                    // step is drawn.
                    Dsp.Mix(b, Voices.Bell(Dsp.Midi(note + 12 + rng.Pick((int[])[0, 2, 4, 7, 9])), 0.25, r, 0.2), Dsp.Frames(0.03 + (k * 0.04), r), 0.15);
                }
                return Dsp.Reverb(b, r, 0.7, 0.3, 0.3);
            });
        }
        yield return E("scoreSound", "a score pop-up zooms in: a pop and a ping", (_, r) =>
        {
            var b = Voices.Glide(300, 1300, 0.07, r, 0.03);
            // The pop needs a longer buffer than its own, or Mix would cut the ping that follows
            // it.
            var all = new float[Dsp.Frames(0.6, r)];
            Dsp.Mix(all, b, 0, 0.8);
            Dsp.Mix(all, Voices.Bell(Dsp.Midi(91), 0.5, r, 0.5), Dsp.Frames(0.05, r), 0.4);
            return Dsp.Reverb(all, r, 0.5, 0.3, 0.2);
        });
        yield return E("newHighScoreSound", "a new best score is shown: a triumphant arpeggio", (_, r) =>
        {
            var b = Arpeggio([72, 76, 79, 84, 88], 0.1, 1.2, r, (f, s, rr) => Voices.Marimba(f, s, rr));
            // The bells are only 20 ms apart, so they sound almost as one chord. They enter at 0.5
            // s, after the last marimba note at 0.4 s.
            Dsp.Mix(b, Arpeggio([84, 88, 91], 0.02, 1.4, r, (f, s, rr) => Voices.Bell(f, s, rr)), Dsp.Frames(0.5, r), 0.6);
            return Dsp.Reverb(b, r, 0.9, 0.3, 0.3);
        });
        // The effects manager's shared clips that no screen of the game plays: there for a scene that binds them.
        yield return E("startLevelSound", "a level starts (a shared clip of the effects manager no screen plays): two rising notes", (_, r) =>
            Dsp.Reverb(Arpeggio([72, 79], 0.12, 0.6, r, (f, s, rr) => Voices.Marimba(f, s, rr)), r, 0.6, 0.3, 0.25));
        yield return E("levelClearSound", "a level is cleared (a shared clip no screen plays): a bright rising chord", (_, r) =>
            Dsp.Reverb(Arpeggio([76, 79, 84, 88], 0.06, 1.0, r, (f, s, rr) => Voices.Bell(f, s, rr)), r, 0.8, 0.3, 0.3));
        yield return E("levelFailSound", "a level is lost (a shared clip no screen plays): a soft falling pair", (_, r) =>
            Dsp.Reverb(Arpeggio([67, 60], 0.2, 0.8, r, (f, s, rr) => Voices.Marimba(f, s, rr)), r, 0.7, 0.3, 0.25));
        yield return E("wallCollisionSound", "something strikes a wall (a shared clip no screen plays): a dull knock", (rng, r) =>
            Voices.Clack(r, rng, [420, 1150], 14, 90, 0.3, 0.12));
        int[] perfectNotes = [84, 88, 91];
        for (var i = 0; i < perfectNotes.Length; i++)
        {
            var note = perfectNotes[i];
            // The first name has no number, so the three are perfectScoreSound, perfectScoreSound2
            // and perfectScoreSound3.
            yield return E(i == 0 ? "perfectScoreSound" : $"perfectScoreSound{i + 1}",
                $"a perfect score, sound {i + 1} of 3 (a shared clip no screen plays): a sparkling bell, each higher", (_, r) =>
                Dsp.Reverb(Arpeggio([note, note + 7, note + 12], 0.05, 0.8, r, (f, s, rr) => Voices.Bell(f, s, rr)), r, 0.7, 0.3, 0.3));
        }
        yield return E("endDingAudioClip", "the end-of-board score reaches the mark to go on: a clear ding", (_, r) =>
            Dsp.Reverb(Voices.Bell(Dsp.Midi(88), 1.6, r), r, 0.8, 0.3, 0.25));
        yield return E("countingAudioClip", "each step of a counting number: a tiny tick", (_, r) =>
            Voices.Glide(3100, 2950, 0.028, r, 0.005));
        yield return E("endCountingAudioClip", "a counting number reaches its end: a short ding", (_, r) =>
            Voices.Bell(Dsp.Midi(84), 0.7, r, 0.7));
        yield return E("unlockSound", "a level button unlocks: a latch and a rising chime", (rng, r) =>
        {
            var b = new float[Dsp.Frames(1.3, r)];
            Dsp.Mix(b, Voices.Clack(r, rng, [3600, 5400], 20, 500, 0.2, 0.12), 0);
            Dsp.Mix(b, Voices.Clack(r, rng, [2900, 4700], 20, 400, 0.2, 0.12), Dsp.Frames(0.05, r), 0.8);
            // The chime follows the two latch knocks at 0 and 0.05 s: note 79 at 0.14 s, then 86,
            // a fifth higher, at 0.26 s.
            Dsp.Mix(b, Voices.Bell(Dsp.Midi(79), 0.9, r, 0.6), Dsp.Frames(0.14, r), 0.4);
            Dsp.Mix(b, Voices.Bell(Dsp.Midi(86), 0.9, r, 0.6), Dsp.Frames(0.26, r), 0.4);
            return Dsp.Reverb(b, r, 0.7, 0.3, 0.25);
        });
        yield return E("afterBonusVideoSound", "a reward is given after a bonus video: a sparkle of coins", (rng, r) =>
        {
            var b = new float[Dsp.Frames(1.4, r)];
            for (var k = 0; k < 7; k++)
            {
                // Seven bells start 70 ms apart, from 0 to 0.42 s. Each note is drawn freely from
                // the scale 84 to 98, so one may repeat.
                Dsp.Mix(b, Voices.Bell(Dsp.Midi(rng.Pick(Pentatonic(84, 7))), 0.5, r, 0.8), Dsp.Frames(k * 0.07, r), 0.5);
            }
            return Dsp.Reverb(b, r, 0.7, 0.3, 0.3);
        });
        // The notes are 60, 62, 64, 67 and 69, for tune1 to tune5.
        var tuneNotes = Pentatonic(60, 5);
        for (var i = 0; i < tuneNotes.Length; i++)
        {
            var note = tuneNotes[i];
            yield return E($"tune{i + 1}", $"note {i + 1} of 5 of the board's pentatonic note grid", (rng, r) =>
                Voices.Pluck(Dsp.Midi(note), 1.2, r, rng));
        }
        // The same note and length as tune1, but its other name gives it another seed, and so
        // other random numbers for the pluck.
        yield return E("audioClipInstrument", "the keyboard note player's instrument (played at the pitch of each key)", (rng, r) =>
            Voices.Pluck(Dsp.Midi(60), 1.2, r, rng));
    }

    /// <summary>
    /// Fixes the kind and the rate that the effects share. The render is stored here, not called.
    /// </summary>
    private static Clip E(string name, string purpose, Func<Rng, int, float[]> render, bool Loops = false) =>
        new(name, ClipKind.Effect, R, purpose, render, Loops);

    /// <summary>Notes one after another at a fixed spacing, each ringing for the given time.</summary>
    private static float[] Arpeggio(IReadOnlyList<double> notes, double spacing, double ring, int rate, Func<double, double, int, float[]> voice)
    {
        // Holds the notes, the ring and half a second more for a reverb that follows. Two notes at
        // 0.12 s with a ring of 0.6 s give 0.24 + 0.6 + 0.5 = 1.34 s, or 59094 frames.
        var b = new float[Dsp.Frames((spacing * notes.Count) + ring + 0.5, rate)];
        for (var i = 0; i < notes.Count; i++)
        {
            // Notes overlap whenever the ring is longer than the spacing, so each goes in at 0.6.
            Dsp.Mix(b, voice(Dsp.Midi(notes[i]), ring, rate), Dsp.Frames(i * spacing, rate), 0.6);
        }
        return b;
    }

    private static float[] WinJingle(int r)
    {
        const double Beat = 0.25;
        int[] melody = [72, 76, 79, 81, 79, 76, 79, 84, 81, 79, 76, 72, 74, 76, 72, -1];
        // Exactly 16 beats of 0.25 s, or 4 s, with nothing added for a tail: extra frames would be
        // heard as a gap at each repeat. The -1 at the end is a silent beat that still counts.
        var b = new float[Dsp.Frames(melody.Length * Beat, r)];
        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] > 0)
            {
                // Wrapping carries a tail past the end round to the start. The last note strikes
                // at 3.5 s, so with a ring of 0.8 s it runs past the 4 s mark.
                Dsp.MixWrapped(b, Voices.Bell(Dsp.Midi(melody[i]), 0.8, r, 0.7), Dsp.Frames(i * Beat, r), 0.5);
                Dsp.MixWrapped(b, Voices.Marimba(Dsp.Midi(melody[i] - 12), 0.4, r), Dsp.Frames(i * Beat, r), 0.3);
            }
        }
        // A circular reverb is needed for the same reason: a plain one would begin dry and cut its
        // tail off at the seam.
        return Dsp.Reverb(b, r, 0.8, 0.3, 0.3, circular: true);
    }

    private static float[] Cheer(Rng rng, int r)
    {
        const double Length = 3.2;
        var b = new float[Dsp.Frames(Length, r)];
        // Voices: noise shaped by two vowel-like formants, each voice rising and falling at its own time.
        for (var v = 0; v < 28; v++)
        {
            // A voice starts by 0.4 s and lasts 2.6 s at most, so the latest ends at 3.0 s, within
            // the 3.2 s buffer.
            var start = rng.Range(0, 0.4);
            var length = rng.Range(1.0, 2.6);
            var voice = Dsp.Noise(Dsp.Frames(length, r), rng);
            var f1 = rng.Range(450, 800);
            var shaped = Dsp.BandPass(voice, f1, 6, r);
            // The second formant lies 1.8 to 2.6 times above the first and is filtered from the
            // raw noise. That works because BandPass returns a new buffer and leaves voice as it
            // was.
            Dsp.Mix(shaped, Dsp.BandPass(voice, f1 * rng.Range(1.8, 2.6), 8, r), 0, 0.6);
            for (var i = 0; i < shaped.Length; i++)
            {
                var t = i / (double)r;
                // Swell rises for 0.15 s and spends the last 60 % of the voice fading. A voice of
                // 2 s is at full level from 0.15 to 0.8 s and silent at 2 s.
                shaped[i] *= (float)(Dsp.Swell(t, 0.15, length * 0.6, length) * (1.0 + (0.3 * Math.Sin(Dsp.Tau * rng.Range(3, 7) * t))));
            }
            Dsp.Mix(b, shaped, Dsp.Frames(start, r), 0.5);
        }
        // Applause: many short claps, densest early on.
        for (var c = 0; c < 260; c++)
        {
            // The power bends the even spread towards the start: a middle draw of 0.5 gives about
            // 0.33, or 0.95 s, so half of the claps fall in the first 0.95 s. The last can come no
            // later than 2.88 s.
            var at = Length * 0.9 * Math.Pow(rng.Unit(), 1.6);
            var clap = Dsp.BandPass(Dsp.Noise(Dsp.Frames(0.012, r), rng), rng.Range(1000, 2500), 1.2, r);
            // Softens the cut edges of the 12 ms burst, which leaves a clap and not a click.
            Dsp.Fade(clap, r, 0.0003, 0.008);
            Dsp.Mix(b, clap, Dsp.Frames(at, r), rng.Range(0.4, 1.0));
        }
        // Shapes the crowd as a whole: in over 50 ms, and out over the last 0.8 s, from 2.4 s on.
        Dsp.Fade(b, r, 0.05, 0.8);
        Dsp.LowPass(b, 7000, r);
        return Dsp.Reverb(b, r, 1.0, 0.4, 0.2);
    }

    private static float[] SleighBells(Rng rng, int r)
    {
        const double Length = 2.6;
        var b = new float[Dsp.Frames(Length, r)];
        // Shakes eight times a second, each a cluster of tiny bells.
        for (var shake = 0; shake < 16; shake++)
        {
            // The last of the 16 shakes comes at 1.875 s, which leaves the rest of the 2.6 s for
            // the ringing.
            var at = shake * 0.125;
            for (var k = 0; k < 5; k++)
            {
                var bell = Voices.Bell(rng.Range(3000, 5200), 0.18, r, 0.4);
                // A random delay of up to 30 ms spreads the five bells, so a shake rattles instead
                // of striking as one. Even shakes are louder than odd ones, which gives the swing
                // of a trot.
                Dsp.Mix(b, bell, Dsp.Frames(at + (rng.Unit() * 0.03), r), shake % 2 == 0 ? 0.25 : 0.15);
            }
        }
        int[] tune = [79, 81, 79, 76, -1, 79, 84, 81, 79, -1, 76, 79, 84];
        for (var i = 0; i < tune.Length; i++)
        {
            // -1 marks a rest: nothing is mixed, but i still moves on by 0.15 s, so the rhythm
            // holds.
            if (tune[i] > 0)
            {
                Dsp.Mix(b, Voices.Bell(Dsp.Midi(tune[i]), 0.5, r, 0.6), Dsp.Frames(i * 0.15, r), 0.5);
            }
        }
        return Dsp.Reverb(b, r, 0.8, 0.3, 0.25);
    }
}
