using System.Globalization;

namespace Engine.Core;

/// <summary>
/// The console as a player sees it: only the lines meant for the player (<see cref="LogLine.ForPlayer"/>), from
/// <paramref name="minimum"/> up (warnings and errors by default); developer messages stay in the log file. Each
/// distinct message shows at most once per <see cref="Interval"/> seconds of real time. Repeats in between are
/// counted, and the next time the message shows it says how many were held back ("(repeated 41 times)"); repeats
/// still held back when the sink is flushed are reported then. The real-time clock is the host's.
/// </summary>
public sealed class QuietConsoleLogSink(TextWriter writer, Func<double> realSeconds, LogLevel minimum = LogLevel.Warning) : ILogSink
{
    public const double Interval = 1.0;

    private readonly Dictionary<(LogLevel, string), (double Shown, int Held)> seen = [];

    public void Write(in LogLine line)
    {
        if (!line.ForPlayer || line.Level < minimum)
            return;
        var key = (line.Level, line.Message);
        var now = realSeconds();
        if (seen.TryGetValue(key, out var entry) && now - entry.Shown < Interval)
        {
            seen[key] = entry with { Held = entry.Held + 1 };
            return;
        }

        Print(line.Level, line.Message, entry.Held);
        seen[key] = (now, 0);
    }

    /// <summary>Reports the repeats still held back (at the end of a run).</summary>
    public void Flush()
    {
        foreach (var ((level, message), entry) in seen)
        {
            if (entry.Held > 0)
                Print(level, message, entry.Held);
        }

        seen.Clear();
    }

    private void Print(LogLevel level, string message, int held)
    {
        var text = Logger.Format(level, message);
        writer.WriteLine(held > 0 ? string.Create(CultureInfo.InvariantCulture, $"{text} (repeated {held} times)") : text);
    }
}
