/*
 * Sends messages through a Logger into text, quiet console and file sinks, then compares what each
 * one wrote. The file tests work in a temporary directory that belongs to one test, as xUnit
 * builds a new instance per test and disposes it afterwards. Failure is provoked with a
 * FullDiskFiles switched to full and with a closed writer. In both cases a LogCapture added after
 * the failing sink shows whether the lines still get through.
 */
using System.Text;
using Engine.Core;
using Engine.Tests.Persistence;

namespace Engine.Tests.Core;

/// <summary>What the log sinks print: one safe line per message, a log file that rotates, and no sink that throws.</summary>
public sealed class LogSinkTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Pairs raw text with its printed form. The left strings hold real control characters; the
    /// verbatim ones on the right hold a backslash and letters. Separators and the right-to-left
    /// override are escaped too, while the last row passes unchanged, its emoji being a valid
    /// surrogate pair.
    /// </summary>
    public static TheoryData<string, string> ForgedTexts => new()
    {
        { "Level_01\n2027-01-04T07:00:00.000Z t=1.000 [INFO ] Level 'Level_01' won", @"Level_01\n2027-01-04T07:00:00.000Z t=1.000 [INFO ] Level 'Level_01' won" },
        { "a\r\n[ERROR] b", @"a\r\n[ERROR] b" },
        { "bell\u0007 escape\u001B[31m tab\t", @"bell\u0007 escape\u001B[31m tab\t" },
        { "next line\u0085 line sep\u2028 para\u2029", @"next line\u0085 line sep\u2028 para\u2029" },
        { "right-to-left \u202Eoverride", @"right-to-left \u202Eoverride" },
        { "emoji \U0001F600 and accents: se salto unos renders, llegó", "emoji \U0001F600 and accents: se salto unos renders, llegó" },
    };

    [Theory]
    [MemberData(nameof(ForgedTexts))]
    public void Every_sink_prints_a_message_as_one_line_with_control_characters_escaped(string message, string printed)
    {
        var text = new StringWriter();
        var quiet = new StringWriter();
        var logPath = temp.Combine("drawfall.log");
        var logger = new Logger();
        logger.AddSink(new TextLogSink(text));
        logger.AddSink(new QuietConsoleLogSink(quiet, () => 0));
        // The file sink is closed before its file is read below. Its lines end in \n on any
        // platform, while the other two sinks use Environment.NewLine.
        using (var file = new FileLogSink(logPath))
        {
            logger.AddSink(file);
            // A line for the player: the only kind the quiet console prints.
            logger.PlayerWarning(message);
        }

        Assert.Equal($"[WARN ] {printed}{Environment.NewLine}", text.ToString());
        Assert.Equal($"[WARN ] {printed}{Environment.NewLine}", quiet.ToString());
        Assert.Equal($"[WARN ] {printed}\n", File.ReadAllText(logPath, Encoding.UTF8));
    }

    [Fact]
    public void An_unpaired_surrogate_is_printed_as_its_escape()
    {
        // Built here: theory data would arrive with the surrogate already replaced.
        var text = new StringWriter();
        new TextLogSink(text).Write(new LogLine(LogLevel.Error, "lone " + (char)0xD800 + " surrogate"));
        Assert.Equal(@"[ERROR] lone \uD800 surrogate" + Environment.NewLine, text.ToString());
    }

    [Fact]
    public void The_log_file_moves_to_dot_1_past_a_megabyte_and_starts_again()
    {
        var logPath = temp.Combine("drawfall.log");
        // The prefix "[INFO ] " adds 8 bytes and the newline 1, which makes 1,009.
        var line = new string('x', 1000);
        using (var sink = new FileLogSink(logPath))
        {
            for (var i = 0; i < 2500; i++)
                sink.Write(new LogLine(LogLevel.Information, line));
        }

        // Each line is 1,009 bytes: 1,039 fit in a megabyte, so the file rotated twice and the oldest lines are gone.
        var linesPerFile = (int)(FileLogSink.MaxBytes / 1009);
        var rotated = File.ReadAllLines(logPath + ".1");
        var current = File.ReadAllLines(logPath);
        Assert.Equal(linesPerFile, rotated.Length);
        Assert.Equal(2500 - (2 * linesPerFile), current.Length);
        Assert.All(rotated.Concat(current), l => Assert.Equal("[INFO ] " + line, l));
        Assert.False(File.Exists(logPath + ".2"));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_once_says_so_and_the_logger_never_throws()
    {
        var disk = new FullDiskFiles();
        var failures = new List<string>();
        var capture = new LogCapture();
        var logger = new Logger();
        var logPath = temp.Combine("drawfall.log");
        using var file = new FileLogSink(logPath, disk: disk, writeFailed: failures.Add);
        // Added ahead of capture, so an exception escaping from here would show as lines missing
        // there.
        logger.AddSink(file);
        logger.AddSink(capture);
        logger.Info("before");

        disk.Full = true;
        for (var i = 0; i < 5; i++)
            logger.Error($"Could not save settings: {FullDiskFiles.NoSpace} ({i})");

        Assert.Equal([FullDiskFiles.NoSpace], failures);
        Assert.Equal(FullDiskFiles.NoSpace, file.WriteError);
        // The sinks after the broken one still get every line.
        Assert.Equal(6, capture.Lines.Count);
        // Still 5: the sink reports its failure through writeFailed and WriteError, not as one
        // more logged error.
        Assert.Equal(5, logger.Count(LogLevel.Error));
        // The sink is still open here, so "before" must already be in the file, and the file must
        // be readable while the sink holds it.
        Assert.StartsWith("[INFO ] before\n", File.ReadAllText(logPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_sink_whose_writer_is_closed_loses_its_lines_without_stopping_the_others()
    {
        var closed = new StringWriter();
        // A disposed StringWriter throws ObjectDisposedException when written to, so the sink
        // ahead of capture meets a failing write.
        closed.Dispose();
        var capture = new LogCapture();
        var logger = new Logger();
        logger.AddSink(new TextLogSink(closed));
        logger.AddSink(capture);

        logger.Warning("still heard");

        Assert.True(capture.Contains(LogLevel.Warning, "still heard"));
    }
}
