/*
 * Drives a QuietConsoleLogSink with a hand-set clock and compares the lines that reach a
 * StringWriter. Tests write LogLines straight to the sink, without a Logger, and move time through
 * the now field. Repeats are held until a second has passed or Flush is called, and are then told
 * as a count.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>
/// The player's console: warnings and errors meant for the player, a repeated message at most once a second with its
/// count; developer lines stay off it.
/// </summary>
public sealed class QuietConsoleLogSinkTests
{
    private readonly StringWriter console = new();
    private double now;

    /// <summary>
    /// The lambda reads the field at each call, so setting now moves the time of a sink that
    /// already exists.
    /// </summary>
    private QuietConsoleLogSink Sink() => new(console, () => now);

    /// <summary>
    /// Trimming also takes off the \r that Windows line ends leave after the split.
    /// </summary>
    private string[] Lines() => console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static LogLine ForPlayer(LogLevel level, string message) => new(level, message, ForPlayer: true);

    [Fact]
    public void Only_the_players_warnings_and_errors_show()
    {
        var sink = Sink();
        sink.Write(ForPlayer(LogLevel.Information, "Scene 'A' loaded"));
        sink.Write(ForPlayer(LogLevel.Warning, "w"));
        sink.Write(ForPlayer(LogLevel.Error, "e"));
        sink.Write(new LogLine(LogLevel.Warning, "se salto unos renders"));
        sink.Write(new LogLine(LogLevel.Error, "Level Data was not injected, Skipping Analytics Step"));
        Assert.Equal(["[WARN ] w", "[ERROR] e"], Lines());
    }

    [Fact]
    public void A_burst_of_one_warning_shows_once_then_again_a_second_later_with_its_count()
    {
        var sink = Sink();
        for (var i = 0; i < 40; i++)
        {
            sink.Write(ForPlayer(LogLevel.Warning, "se salto unos renders"));
            now += 0.02;
        }

        Assert.Equal(["[WARN ] se salto unos renders"], Lines());
        // The 40 writes fall between 0 and about 0.78 s: one is shown and 39 are held. The write
        // at 1.0 is printed itself, so it is not part of the count.
        now = 1.0;
        sink.Write(ForPlayer(LogLevel.Warning, "se salto unos renders"));
        Assert.Equal(["[WARN ] se salto unos renders", "[WARN ] se salto unos renders (repeated 39 times)"], Lines());
    }

    [Fact]
    public void Distinct_messages_and_levels_are_counted_apart_and_held_repeats_are_told_at_the_end()
    {
        var sink = Sink();
        sink.Write(ForPlayer(LogLevel.Warning, "a"));
        sink.Write(ForPlayer(LogLevel.Warning, "b"));
        sink.Write(ForPlayer(LogLevel.Error, "a"));
        // The clock stays at 0, so this warning and the next are held.
        sink.Write(ForPlayer(LogLevel.Warning, "a"));
        sink.Write(ForPlayer(LogLevel.Warning, "a"));
        Assert.Equal(["[WARN ] a", "[WARN ] b", "[ERROR] a"], Lines());
        sink.Flush();
        Assert.Equal(["[WARN ] a", "[WARN ] b", "[ERROR] a", "[WARN ] a (repeated 2 times)"], Lines());
        // The first flush used up the held count, so a second one prints nothing.
        sink.Flush();
        Assert.Equal(4, Lines().Length);
    }
}
