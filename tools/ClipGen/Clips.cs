/*
 * Builds the game's sound effects and its music loop as sample buffers in memory. A recipe
 * allocates a Track of fixed length, adds notes, bells and noise to it at offsets in seconds
 * through the Synth functions, then sets the final level. One-shot sounds finish through OneShot,
 * which also fades both ends; the two loops only normalize, because a fade would leave a gap at
 * the seam. Program.Main walks the list, runs one recipe at a time and saves the result. Recipes
 * share no mutable state: one that needs random numbers creates its own GameRandom, so their order
 * does not affect the samples.
 */
using Engine.Core;
using static ClipGen.Synth;

namespace ClipGen;

/// <summary>The game's sounds, each a small recipe. Every recipe is deterministic (its own seeded noise).</summary>
public static class Clips
{
    /// <summary>
    /// Samples per second. Half of it, 11,025 Hz, is the highest usable frequency: SoftSquare and
    /// SoftSaw drop harmonics at or above that, but Sine and Triangle have no such check, so a
    /// recipe must keep their pitch below it.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Multiples of the struck pitch, used by Synth.Bell. MIDI note 84 (1046.5 Hz) gives partials
    /// near 1047, 2093, 3150 and 4395 Hz, at 1, 1/2, 1/3 and 1/4 of the amplitude. The top ratio
    /// limits the base pitch to about 2,600 Hz before that partial passes half the sample rate.
    /// </summary>
    private static readonly double[] BellRatios = [1.0, 2.0, 3.01, 4.2];
    private static readonly double[] MetalRatios = [1.0, 2.76, 5.40, 8.93];

    /// <summary>
    /// The name becomes the WAV file name, so a duplicate would overwrite the earlier clip. Entries
    /// hold functions, so nothing is synthesized until the caller invokes Make.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<Track> Make)> All { get; } =
    [
        ("ui_click", UiClick),
        ("ui_back", UiBack),
        ("pop", Pop),
        ("boing", Boing),
        ("bounce", Bounce),
        ("peg_ping_1", () => PegPing(84)),
        ("peg_ping_2", () => PegPing(88)),
        ("peg_ping_3", () => PegPing(91)),
        ("coin", Coin),
        ("coins_burst", CoinsBurst),
        ("win_jingle", WinJingle),
        ("lose_jingle", LoseJingle),
        ("hit", Hit),
        ("death", Death),
        ("trap", Trap),
        ("door", Door),
        ("fan_loop", FanLoop),
        ("cannon_fire", CannonFire),
        ("goal", Goal),
        ("star", Star),
        ("music_loop", MusicLoop),
    ];

    private static Track UiClick()
    {
        var t = new Track(Rate, 0.05);
        Note(t, 0, 0.05, tt => 2400 - (8000 * tt), Wave.Sine, Pluck(0.001, 0.008), 0.7f);
        Noise(t, new GameRandom(1), 0, 0.012, _ => 7000, _ => 2500, Pluck(0.0005, 0.003), 0.4f);
        return OneShot(t, 0.45f);
    }

    private static Track UiBack()
    {
        var t = new Track(Rate, 0.09);
        Note(t, 0, 0.04, 1500, Wave.Sine, Pluck(0.001, 0.012), 0.6f);
        // Starts 5 ms before the first note ends, so the two pitches join without a gap, and ends
        // exactly at the track's 0.09 s.
        Note(t, 0.035, 0.055, 1050, Wave.Sine, Pluck(0.001, 0.016), 0.6f);
        return OneShot(t, 0.42f);
    }

    private static Track Pop()
    {
        var t = new Track(Rate, 0.11);
        Note(t, 0, 0.11, tt => 380 + (9000 * tt), Wave.Sine, Pluck(0.002, 0.03), 0.9f);
        Noise(t, new GameRandom(2), 0, 0.02, _ => 5000, _ => 800, Pluck(0.0005, 0.004), 0.25f);
        return OneShot(t, 0.7f);
    }

    private static Track Boing()
    {
        // A spring: a rising tone with a wobble that dies away.
        var t = new Track(Rate, 0.5);
        // The first factor glides from 170 Hz towards 430 Hz, reaching about 334 Hz after 0.08 s;
        // the second swings that by up to 12%, 18 times a second, and fades out. Note accumulates
        // phase from this value, so it is the momentary frequency.
        Note(t, 0, 0.5, tt => (170 + (260 * (1 - Math.Exp(-tt / 0.08)))) * (1 + (0.12 * Math.Sin(2 * Math.PI * 18 * tt) * Math.Exp(-tt / 0.2))),
            Wave.Triangle, Pluck(0.004, 0.16), 0.9f);
        Note(t, 0, 0.5, tt => 2 * (170 + (260 * (1 - Math.Exp(-tt / 0.08)))), Wave.Sine, Pluck(0.004, 0.08), 0.2f);
        return OneShot(t, 0.7f);
    }

    private static Track Bounce()
    {
        var t = new Track(Rate, 0.2);
        Note(t, 0, 0.2, tt => 240 + (1400 * tt), Wave.Triangle, Pluck(0.003, 0.05), 0.9f);
        return OneShot(t, 0.6f);
    }

    private static Track PegPing(int midi)
    {
        var t = new Track(Rate, 0.4);
        Bell(t, 0, 0.4, Midi(midi), 0.8f, 0.12, BellRatios);
        return OneShot(t, 0.55f);
    }

    private static Track Coin()
    {
        var t = new Track(Rate, 0.42);
        Note(t, 0, 0.08, Midi(83), Wave.SoftSquare, Pad(0.002, 0.01), 0.35f);
        Note(t, 0.075, 0.345, Midi(88), Wave.SoftSquare, Pluck(0.002, 0.12), 0.35f);
        Note(t, 0.075, 0.345, Midi(100), Wave.Sine, Pluck(0.002, 0.06), 0.12f);
        return OneShot(t, 0.6f);
    }

    private static Track CoinsBurst()
    {
        var t = new Track(Rate, 0.9);
        var random = new GameRandom(3);
        int[] notes = [83, 86, 88, 91, 88, 95];
        for (var i = 0; i < notes.Length; i++)
        {
            // One random delay of up to 15 ms per coin, drawn once so that both layers of the coin
            // start together. The last coin ends by 0.74 s, inside the 0.9 s track.
            var start = (i * 0.085) + random.Range(0f, 0.015f);
            Note(t, start, 0.3, Midi(notes[i]), Wave.SoftSquare, Pluck(0.002, 0.07), 0.25f);
            Note(t, start, 0.2, Midi(notes[i] + 12), Wave.Sine, Pluck(0.002, 0.04), 0.08f);
        }

        return OneShot(t, 0.6f);
    }

    private static Track WinJingle()
    {
        var t = new Track(Rate, 1.9);
        int[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
        {
            Note(t, i * 0.12, 0.5, Midi(run[i]), Wave.Triangle, Pluck(0.004, 0.18), 0.4f);
            Bell(t, i * 0.12, 0.5, Midi(run[i] + 12), 0.12f, 0.1, BellRatios);
        }

        // The held final chord, with a bass note under it.
        foreach (var n in new[] { 72, 76, 79, 84 })
            Note(t, 0.5, 1.35, Midi(n), Wave.Triangle, Pad(0.02, 0.8), 0.18f);
        Note(t, 0.5, 1.35, Midi(48), Wave.Sine, Pad(0.01, 0.8), 0.35f);
        Bell(t, 0.5, 1.2, Midi(96), 0.15f, 0.3, BellRatios);
        // Echo works on what is already in the track, so it must follow the notes and precede the
        // final leveling. The repeats come at 0.25, 0.075 and 0.0225 of the dry level; those past
        // the end are dropped because this track is not circular.
        Echo(t, 0.15, 0.3f, 0.25f);
        return OneShot(t, 0.7f);
    }

    private static Track LoseJingle()
    {
        // A sad trombone-ish fall: four notes down by semitones, the last one wobbling.
        var t = new Track(Rate, 1.9);
        int[] notes = [67, 66, 65];
        for (var i = 0; i < notes.Length; i++)
            Note(t, i * 0.32, 0.34, Midi(notes[i]), Wave.SoftSaw, Pad(0.03, 0.08), 0.4f);
        // Takes over at 0.96 s, where a fourth step of 0.32 s would start. The pitch wobbles by
        // 1.8% at 5.5 Hz while sagging 3% per second, about 2.7% by the end.
        Note(t, 0.96, 0.9, tt => Midi(64) * (1 + (0.018 * Math.Sin(2 * Math.PI * 5.5 * tt))) * (1 - (0.03 * tt)),
            Wave.SoftSaw, Pad(0.03, 0.5), 0.4f);
        Note(t, 0, 1.86, Midi(40), Wave.Sine, Pad(0.05, 0.6), 0.2f);
        return OneShot(t, 0.6f);
    }

    private static Track Hit()
    {
        var t = new Track(Rate, 0.18);
        Note(t, 0, 0.18, tt => 150 * Math.Exp(-tt / 0.1), Wave.Sine, Pluck(0.001, 0.05), 0.9f);
        // The low-pass corner falls from 4000 Hz to about 280 Hz over the 80 ms while the
        // high-pass stays at 200 Hz, so the band narrows to a dull tail.
        Noise(t, new GameRandom(4), 0, 0.08, tt => 4000 * Math.Exp(-tt / 0.03), _ => 200, Pluck(0.0005, 0.02), 0.6f);
        return OneShot(t, 0.8f);
    }

    private static Track Death()
    {
        var t = new Track(Rate, 0.6);
        Note(t, 0, 0.6, tt => 700 * Math.Exp(-tt / 0.22), Wave.SoftSquare, Pluck(0.003, 0.22), 0.5f);
        Note(t, 0, 0.6, tt => 350 * Math.Exp(-tt / 0.22), Wave.Triangle, Pluck(0.003, 0.25), 0.4f);
        Noise(t, new GameRandom(5), 0, 0.15, _ => 3000, _ => 300, Pluck(0.001, 0.04), 0.35f);
        return OneShot(t, 0.75f);
    }

    private static Track Trap()
    {
        // A cage slamming shut: a metallic clang over a short thud.
        var t = new Track(Rate, 0.5);
        Bell(t, 0, 0.5, 420, 0.7f, 0.1, MetalRatios);
        Bell(t, 0.03, 0.45, 610, 0.4f, 0.07, MetalRatios);
        Noise(t, new GameRandom(6), 0, 0.05, _ => 6000, _ => 1500, Pluck(0.0005, 0.01), 0.5f);
        Note(t, 0, 0.15, tt => 110 * Math.Exp(-tt / 0.1), Wave.Sine, Pluck(0.001, 0.04), 0.6f);
        return OneShot(t, 0.75f);
    }

    private static Track Door()
    {
        // A sliding panel: a filtered whoosh that opens up, then a soft stop.
        var t = new Track(Rate, 0.65);
        Noise(t, new GameRandom(7), 0, 0.5, tt => 400 + (2600 * tt), _ => 150, Pad(0.08, 0.15), 0.7f);
        // Lands while the whoosh is releasing: at 0.45 s its envelope is down to (0.05 / 0.15)
        // squared, about a ninth.
        Note(t, 0.45, 0.2, tt => 95 * Math.Exp(-tt / 0.15), Wave.Sine, Pluck(0.002, 0.05), 0.8f);
        Noise(t, new GameRandom(8), 0.45, 0.05, _ => 2500, _ => 400, Pluck(0.001, 0.01), 0.3f);
        return OneShot(t, 0.6f);
    }

    private static Track FanLoop()
    {
        // Two seconds of airflow with a 12 Hz blade flutter and a 96 Hz motor hum: whole numbers of cycles in the
        // loop, so both meet themselves at the seam. The noise is rendered a little long and its overhang is
        // cross-faded into the head, so the last sample runs straight on into the first.
        const double length = 2.0;
        const double overhang = 0.05;
        var raw = new Track(Rate, length + overhang);
        // The envelope ignores the note length and swings between 0.5 and 1. Two seconds hold 24
        // whole flutter cycles, so the overhang has the same flutter phase as the head it is
        // blended into.
        Noise(raw, new GameRandom(9), 0, length + overhang, _ => 900, _ => 120,
            (tt, _) => (float)(0.75 + (0.25 * Math.Sin(2 * Math.PI * 12 * tt))), 0.8f);
        var t = new Track(Rate, length, circular: true);
        var fade = (int)Math.Round(overhang * Rate);
        var n = t.Data.Length;
        for (var i = 0; i < n; i++)
        {
            var value = raw.Data[i];
            if (i < fade)
            {
                // The weights run from 0 to a quarter turn. At i = 0 the output is raw.Data[n],
                // the sample that follows the loop's last one; by the end of the fade only the
                // head remains. Sine and cosine keep the summed power steady for unrelated noise,
                // where a linear blend would dip. The raw track must hold at least n + fade
                // samples.
                var w = i / (float)fade * MathF.PI / 2;
                value = (raw.Data[i] * MathF.Sin(w)) + (raw.Data[n + i] * MathF.Cos(w));
            }

            var phase = 96.0 * i / Rate;
            // A triangle wave from -1 at whole phases to 1 at half phases. It is added after the
            // cross-fade, so it is never blended with itself.
            var hum = 2 * Math.Abs(2 * (phase - Math.Floor(phase + 0.5))) - 1;
            t.Data[i] = value + (float)(0.05 * hum);
        }

        Normalize(t, 0.45f);
        return t;
    }

    private static Track CannonFire()
    {
        var t = new Track(Rate, 0.6);
        Note(t, 0, 0.6, tt => 40 + (80 * Math.Exp(-tt / 0.06)), Wave.Sine, Pluck(0.002, 0.15), 1f);
        Noise(t, new GameRandom(10), 0, 0.4, tt => 200 + (3500 * Math.Exp(-tt / 0.05)), _ => 40, Pluck(0.001, 0.08), 0.9f);
        // The curve depends on level, so it must run before OneShot rescales the track. With drive
        // 1.5 an input of 0.5 becomes about 0.7, while 1 stays 1.
        Saturate(t, 1.5f);
        return OneShot(t, 0.85f);
    }

    private static Track Goal()
    {
        var t = new Track(Rate, 0.7);
        Bell(t, 0, 0.4, Midi(79), 0.6f, 0.15, BellRatios);
        Bell(t, 0.09, 0.6, Midi(84), 0.7f, 0.22, BellRatios);
        Note(t, 0.09, 0.6, Midi(88), Wave.Triangle, Pluck(0.005, 0.15), 0.2f);
        return OneShot(t, 0.6f);
    }

    // One star of the results card: a bright bell with a rising sparkle; the card plays it higher for each star.
    private static Track Star()
    {
        var t = new Track(Rate, 0.6);
        Bell(t, 0, 0.55, Midi(88), 0.7f, 0.16, BellRatios);
        Note(t, 0, 0.12, tt => Midi(96) + (2500 * tt), Wave.Sine, Pluck(0.002, 0.04), 0.25f);
        Noise(t, new GameRandom(7), 0, 0.08, _ => 9000, _ => 4000, Pluck(0.001, 0.02), 0.12f);
        return OneShot(t, 0.6f);
    }

    private static Track MusicLoop()
    {
        // I-vi-IV-V in C, two bars each, 100 beats a minute: 8 bars, 19.2 s, rendered circular so it loops clean.
        const double beat = 0.6;
        var song = new Track(Rate, 32 * beat, circular: true);
        // The parts have the song's exact length; in a longer one, Mix would wrap the excess onto
        // the start. Keeping them apart lets the echo touch the arpeggio alone.
        var pad = new Track(Rate, song.Seconds, circular: true);
        var bass = new Track(Rate, song.Seconds, circular: true);
        var arp = new Track(Rate, song.Seconds, circular: true);
        var drums = new Track(Rate, song.Seconds, circular: true);
        // One generator serves all the off-beat noise hits, so they differ from one another, and
        // changing how many numbers one hit draws changes those after it.
        var random = new GameRandom(11);

        (int Root, int[] Pad, int[] Arp)[] chords =
        [
            (48, [60, 64, 67], [72, 76, 79, 84]),
            (45, [57, 60, 64], [69, 72, 76, 81]),
            (41, [57, 60, 65], [65, 69, 72, 77]),
            (43, [55, 59, 62], [67, 71, 74, 79]),
        ];
        // Indexes into a chord's four Arp notes, so values must stay within 0 to 3. The first
        // chord plays 72, 76, 79, 84, 79, 76, 79, 76.
        int[] arpOrder = [0, 1, 2, 3, 2, 1, 2, 1];

        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            var chordStart = c * 8 * beat;
            foreach (var n in chord.Pad)
            {
                // Two slightly detuned voices make the pad breathe.
                Note(pad, chordStart, 8 * beat, Midi(n), Wave.Sine, Pad(0.6, 1.2), 0.06f);
                Note(pad, chordStart, 8 * beat, Midi(n) * 1.003, Wave.Triangle, Pad(0.8, 1.2), 0.03f);
            }

            for (var b = 0; b < 8; b++)
            {
                var beatStart = chordStart + (b * beat);
                // Beats 2 and 6, the third of each bar, move up seven semitones to the fifth: 48
                // becomes 55.
                var bassNote = b % 4 == 2 ? chord.Root + 7 : chord.Root;
                Note(bass, beatStart, beat * 0.95, Midi(bassNote), Wave.Triangle, Pluck(0.006, 0.35), 0.32f);
                Note(bass, beatStart, beat * 0.95, Midi(bassNote) / 2, Wave.Sine, Pluck(0.006, 0.3), 0.2f);

                for (var e = 0; e < 2; e++)
                {
                    var step = (b * 2) + e;
                    var n = chord.Arp[arpOrder[step % 8]];
                    // Notes start every 0.3 s but last 0.54 s, so they overlap. The song's last
                    // one starts at 18.9 s and wraps 0.24 s into the first bar.
                    Note(arp, beatStart + (e * beat / 2), beat * 0.9, Midi(n), Wave.SoftSquare, Pluck(0.004, 0.12), 0.07f);
                    Note(arp, beatStart + (e * beat / 2), beat * 0.9, Midi(n), Wave.Triangle, Pluck(0.004, 0.2), 0.06f);
                }

                if (b % 2 == 0)
                    Note(drums, beatStart, 0.25, tt => 48 + (70 * Math.Exp(-tt / 0.03)), Wave.Sine, Pluck(0.002, 0.09), 0.4f);
                Noise(drums, random, beatStart + (beat / 2), 0.05, _ => 9000, _ => 5000, Pluck(0.001, 0.012), 0.09f);
            }
        }

        // Must run before the parts are mixed, since Mix adds the samples as they are then. The
        // 0.45 s delay puts the first repeat midway between two arpeggio steps.
        Echo(arp, beat * 0.75, 0.35f, 0.4f);
        song.Mix(pad);
        song.Mix(bass);
        song.Mix(arp);
        song.Mix(drums);
        Saturate(song, 1.1f);
        Normalize(song, 0.6f);
        return song;
    }

    /// <summary>
    /// Changes the given track in place and returns it. Fading comes last, so the first and last
    /// samples end at exactly zero; a loudest sample inside the first 2 ms or last 10 ms would then
    /// finish below the requested peak.
    /// </summary>
    private static Track OneShot(Track t, float peak)
    {
        Normalize(t, peak);
        Edges(t);
        return t;
    }
}
