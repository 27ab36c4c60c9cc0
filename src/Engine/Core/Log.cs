using System.Globalization;

namespace Engine.Core;

public enum LogLevel
{
    Information = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// One logged line, as sinks and captures receive it. <paramref name="ForPlayer"/> marks a line the player can act on
/// (no sound device, progress that will not be saved, damaged saves or content, a file asked for on the command line):
/// the only lines a plain run shows on the console. Every line goes to the log file either way.
/// </summary>
public readonly record struct LogLine(LogLevel Level, string Message, bool ForPlayer = false);

public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The game's log. Lines go to every attached sink in order; counts per level are kept for run reports. Logging never
/// throws: a sink whose output fails (a full disk, a closed console) loses that line and the game plays on; the
/// sinks report their own failures. Main thread only.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = [];
    private readonly int[] counts = new int[3];

    public int Count(LogLevel level) => counts[(int)level];

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A warning the player can act on; it reaches the console of a plain run.</summary>
    public void PlayerWarning(string message) => Write(LogLevel.Warning, message, forPlayer: true);

    /// <summary>An error the player can act on; it reaches the console of a plain run.</summary>
    public void PlayerError(string message) => Write(LogLevel.Error, message, forPlayer: true);

    public void Write(LogLevel level, string message, bool forPlayer = false)
    {
        counts[(int)level]++;
        var line = new LogLine(level, message, forPlayer);
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                // The line is lost to this sink only.
            }
        }
    }

    /// <summary>A line as the console and the log file print it: the level, then the message as one safe line.</summary>
    public static string Format(LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"[{Prefix(level)}] {LogText.Escape(message)}");

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}

/// <summary>Keeps every line in memory so tests can assert exact messages.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogLine> lines = [];

    public IReadOnlyList<LogLine> Lines => lines;

    public void Write(in LogLine line) => lines.Add(line);

    public IEnumerable<string> Messages(LogLevel level) =>
        lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(LogLevel level, string message) =>
        lines.Any(l => l.Level == level && l.Message == message);

    public void Clear() => lines.Clear();
}

/// <summary>Writes lines to a text writer (the console) with a level prefix.</summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Information) : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level < minimum)
            return;
        writer.WriteLine(Logger.Format(line.Level, line.Message));
    }
}
