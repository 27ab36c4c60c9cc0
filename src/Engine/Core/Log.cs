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
/// The game's log. Lines go to every attached sink in order; counts per level are kept for run reports.
/// Main thread only.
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
            sinks[i].Write(line);
    }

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
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{Logger.Prefix(line.Level)}] {line.Message}"));
    }
}

/// <summary>
/// Writes lines to a log file, emptied when opened. A link standing at the path is replaced by a plain file, never
/// written through. A file that cannot be opened disables the sink; <see cref="OpenError"/> says why.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Func<string>? stamp;
    private StreamWriter? writer;

    /// <param name="path">The log file.</param>
    /// <param name="stamp">Written before every line (the host's wall-clock time and the game time), or nothing.</param>
    public FileLogSink(string path, Func<string>? stamp = null)
    {
        this.stamp = stamp;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (new FileInfo(path).LinkTarget != null)
                File.Delete(path);
            var stream = RegularFile.OpenForWrite(path, createNew: false, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
            OpenError = e.Message;
        }
    }

    public bool IsOpen => writer != null;

    /// <summary>Why the file could not be opened; null when it is open.</summary>
    public string? OpenError { get; }

    public void Write(in LogLine line)
    {
        if (writer == null)
            return;
        var text = string.Create(CultureInfo.InvariantCulture, $"[{Logger.Prefix(line.Level)}] {line.Message}");
        writer.WriteLine(stamp == null ? text : stamp() + " " + text);
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
