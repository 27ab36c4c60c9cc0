using Engine.Core;

namespace ClipGen;

public enum Wave
{
    Sine,
    Triangle,

    /// <summary>A square built from its first odd harmonics (below Nyquist): round and free of aliasing.</summary>
    SoftSquare,

    /// <summary>A saw from its first harmonics, for brass-like tones.</summary>
    SoftSaw,
}

/// <summary>
/// A mono buffer we add notes and noises into. With <see cref="Circular"/> set, whatever rings past the end
/// wraps to the start, so a loop's last notes decay into its first bar and the seam can't be heard.
/// </summary>
public sealed class Track
{
    public Track(int rate, double seconds, bool circular = false)
    {
        Rate = rate;
        Data = new float[(int)Math.Round(seconds * rate)];
        Circular = circular;
    }

    public int Rate { get; }

    public float[] Data { get; }

    public bool Circular { get; }

    public double Seconds => Data.Length / (double)Rate;

    public void Add(int index, float value)
    {
        if (Circular)
            Data[((index % Data.Length) + Data.Length) % Data.Length] += value;
        else if (index >= 0 && index < Data.Length)
            Data[index] += value;
    }

    public void Mix(Track other, float gain = 1f)
    {
        for (var i = 0; i < other.Data.Length; i++)
            Add(i, other.Data[i] * gain);
    }
}

/// <summary>Envelope of a note, as a function of seconds since its start and the note's length.</summary>
public delegate float Envelope(double t, double length);

public static class Synth
{
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>Percussive: a short linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static Envelope Pluck(double attack, double decay) =>
        (t, _) => (float)(t < attack ? t / attack : Math.Exp(-(t - attack) / decay));

    /// <summary>Attack, sustain at 1, release over the last <paramref name="release"/> seconds of the note.</summary>
    public static Envelope Pad(double attack, double release) =>
        (t, length) =>
        {
            var a = t < attack ? t / attack : 1.0;
            var r = length - t < release ? Math.Max(0, (length - t) / release) : 1.0;
            return (float)(a * r * r);
        };

    /// <summary>
    /// Adds a note from <paramref name="start"/> for <paramref name="length"/> seconds; the frequency may glide
    /// (a function of seconds since the note's start). Phase is accumulated, so glides stay smooth.
    /// </summary>
    public static void Note(Track track, double start, double length, Func<double, double> hz, Wave wave, Envelope envelope, float amplitude)
    {
        var first = (int)Math.Round(start * track.Rate);
        var count = (int)Math.Round(length * track.Rate);
        var phase = 0.0;
        var nyquist = track.Rate / 2.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)track.Rate;
            var f = hz(t);
            var value = Oscillator(wave, phase, f, nyquist) * envelope(t, length) * amplitude;
            // Every note ends on a 3 ms fade so none of them clicks off.
            var left = length - t;
            if (left < 0.003)
                value *= (float)(left / 0.003);
            track.Add(first + i, value);
            phase += f / track.Rate;
            phase -= Math.Floor(phase);
        }
    }

    public static void Note(Track track, double start, double length, double hz, Wave wave, Envelope envelope, float amplitude) =>
        Note(track, start, length, _ => hz, wave, envelope, amplitude);

    /// <summary>A struck bell or metal bar: inharmonic partials, the higher ones dying faster.</summary>
    public static void Bell(Track track, double start, double length, double hz, float amplitude, double decay, ReadOnlySpan<double> ratios)
    {
        for (var p = 0; p < ratios.Length; p++)
        {
            var partialDecay = decay / (1.0 + (p * 0.8));
            var gain = amplitude / (1f + p);
            Note(track, start, length, hz * ratios[p], Wave.Sine, Pluck(0.002, partialDecay), gain);
        }
    }

    /// <summary>
    /// Adds noise shaped by a one-pole low-pass (<paramref name="lowHz"/>) and high-pass (<paramref name="highHz"/>)
    /// filter pair whose corners may move over the sound.
    /// </summary>
    public static void Noise(Track track, GameRandom random, double start, double length, Func<double, double> lowHz, Func<double, double> highHz, Envelope envelope, float amplitude)
    {
        var first = (int)Math.Round(start * track.Rate);
        var count = (int)Math.Round(length * track.Rate);
        double low = 0, lowForHigh = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)track.Rate;
            var x = random.Range(-1f, 1f);
            low += Coefficient(lowHz(t), track.Rate) * (x - low);
            lowForHigh += Coefficient(highHz(t), track.Rate) * (low - lowForHigh);
            var value = (float)(low - lowForHigh) * envelope(t, length) * amplitude;
            var left = length - t;
            if (left < 0.003)
                value *= (float)(left / 0.003);
            track.Add(first + i, value);
        }
    }

    /// <summary>Feedback echo; on a circular track the repeats wrap like everything else.</summary>
    public static void Echo(Track track, double delaySeconds, float feedback, float wet)
    {
        var delay = (int)Math.Round(delaySeconds * track.Rate);
        var dry = (float[])track.Data.Clone();
        var wetLine = new float[track.Data.Length];
        // Three passes let a circular loop's repeats settle (feedback^3 is already small).
        var passes = track.Circular ? 3 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < wetLine.Length; i++)
            {
                var j = i - delay;
                float previous;
                if (j >= 0)
                    previous = dry[j] + (feedback * wetLine[j]);
                else if (track.Circular)
                    previous = dry[j + wetLine.Length] + (feedback * wetLine[j + wetLine.Length]);
                else
                    previous = 0f;
                wetLine[i] = previous;
            }
        }

        for (var i = 0; i < dry.Length; i++)
            track.Data[i] = dry[i] + (wet * wetLine[i]);
    }

    /// <summary>Scales the track so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(Track track, float peak)
    {
        var max = 0f;
        foreach (var v in track.Data)
            max = Math.Max(max, Math.Abs(v));
        if (max <= 0f)
            return;
        var gain = peak / max;
        for (var i = 0; i < track.Data.Length; i++)
            track.Data[i] *= gain;
    }

    /// <summary>Fades the first and last milliseconds of a one-shot so it starts and ends at silence.</summary>
    public static void Edges(Track track, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        var n = track.Data.Length;
        var a = (int)(fadeIn * track.Rate);
        var r = (int)(fadeOut * track.Rate);
        for (var i = 0; i < a && i < n; i++)
            track.Data[i] *= i / (float)a;
        for (var i = 0; i < r && i < n; i++)
            track.Data[n - 1 - i] *= i / (float)r;
    }

    /// <summary>Gentle soft clip that keeps peaks under 1 without a hard edge.</summary>
    public static void Saturate(Track track, float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < track.Data.Length; i++)
            track.Data[i] = MathF.Tanh(track.Data[i] * drive) / norm;
    }

    private static double Coefficient(double hz, int rate) => 1.0 - Math.Exp(-2.0 * Math.PI * Math.Max(1.0, hz) / rate);

    private static float Oscillator(Wave wave, double phase, double hz, double nyquist) => wave switch
    {
        Wave.Sine => (float)Math.Sin(2.0 * Math.PI * phase),
        Wave.Triangle => (float)(phase < 0.5 ? (4.0 * phase) - 1.0 : 3.0 - (4.0 * phase)),
        Wave.SoftSquare => (float)(Harmonics(phase, hz, nyquist, 9, oddOnly: true) * 4.0 / Math.PI * 0.8),
        _ => (float)(Harmonics(phase, hz, nyquist, 8, oddOnly: false) * 0.6),
    };

    /// <summary>Sum of sin(k x) / k for the harmonics k up to <paramref name="highest"/> that stay below Nyquist.</summary>
    private static double Harmonics(double phase, double hz, double nyquist, int highest, bool oddOnly)
    {
        var x = 2.0 * Math.PI * phase;
        var step = oddOnly ? 2 : 1;
        double sum = 0;
        for (var k = 1; k <= highest && k * hz < nyquist; k += step)
            sum += Math.Sin(k * x) / k;
        return sum;
    }
}
