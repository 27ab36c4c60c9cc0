/*
 * Plays the first level to its win and compares the two places a run reports to: the stamped log
 * file in the data folder and the unstamped console. Run does the playing and returns the console
 * text; the tests then open the log file themselves. Tests that need a damaged or odd settings
 * file write it before calling Run, since the game reads it as it starts.
 */
using System.Text.RegularExpressions;
using Drawfall.Hosting;
using Engine.Tests.Persistence;

namespace Drawfall.Tests.Hosting;

/// <summary>What a run writes to its log file and to the console.</summary>
public sealed partial class LogOutputTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Matches a line such as `2027-01-04T07:00:00.000Z t=1.000 [INFO ] text`. Level names are
    /// padded to five letters, so INFO and WARN carry a space before the bracket.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z t=\d+\.\d{3} \[(INFO |WARN |ERROR)\] .+$")]
    private static partial Regex StampedLine();

    /// <summary>Plays the first level's solution headless and returns what went to the console.</summary>
    private string Run(bool verbose = false)
    {
        var options = new LaunchOptions
        {
            Scene = "Level_01",
            Headless = true,
            Frames = 1500,
            InputFile = Path.Combine(GameBoot.DefaultContentRoot(), "solutions", "Level_01.json"),
            DataDir = temp.Combine("data"),
            Verbose = verbose,
        };
        var console = new StringWriter();
        // The boot is disposed before the text is returned, so callers read the log file of a
        // finished run.
        using (var boot = GameBoot.Start(options, console))
        {
            Assert.NotNull(boot);
            Assert.Equal(0, new RunSession(boot, options).Run());
        }

        return console.ToString();
    }

    [Fact]
    public void The_log_file_stamps_every_line_with_the_time_and_the_game_time_and_keeps_the_games_events()
    {
        Run();
        var lines = File.ReadAllLines(temp.Combine("data", SaveFolder.LogFileName));
        Assert.NotEmpty(lines);
        Assert.All(lines, line => Assert.Matches(StampedLine(), line));
        Assert.Contains(lines, l => l.EndsWith("[INFO ] Scene 'Level_01' loaded", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("[INFO ] Level 'Level_01': goal reached, pachinko phase", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("[INFO ] Level 'Level_01' won", StringComparison.Ordinal));
        // The game's own texts are kept letter for letter: the stroke's too-few-points warning, once for the stroke.
        Assert.Equal(1, lines.Count(l => l.EndsWith("[WARN ] se salto unos renders", StringComparison.Ordinal)));
        // The second word of a line is the game time: `t=1.000` loses its first two characters and
        // parses as 1. The invariant culture keeps the point a decimal point on machines that
        // write a comma.
        var times = lines.Select(l => double.Parse(l.Split(' ')[1][2..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Sorting must change nothing, so game time never runs backwards in the file; lines with
        // equal times are fine.
        Assert.Equal(times.Order().ToList(), times);
        Assert.True(times[^1] > 5, "the game time should advance through the run");
    }

    [Fact]
    public void A_plain_run_keeps_developer_lines_off_the_console_and_verbose_shows_everything()
    {
        var quiet = Run().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The same run does log a warning about the stroke, so an empty console shows that not
        // even warnings of that kind come through.
        Assert.Empty(quiet);

        var verbose = Run(verbose: true).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Compares the whole line, which works because the console puts no time in front of it.
        Assert.Equal(1, verbose.Count(l => l == "[WARN ] se salto unos renders"));
        Assert.Contains("[INFO ] Scene 'Level_01' loaded", verbose);
        Assert.Contains("[INFO ] Level 'Level_01' won", verbose);
    }

    [Fact]
    public void A_damaged_save_file_is_told_on_the_console_and_the_log_keeps_the_same_text()
    {
        Directory.CreateDirectory(temp.Combine("data"));
        // The JSON breaks off after the colon, so it can't be parsed.
        File.WriteAllText(temp.Combine("data", "settings.json"), "{ \"ints\": ");
        var quiet = Run().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single also shows that the rest of the plain run stays silent.
        var told = Assert.Single(quiet);
        Assert.StartsWith("[WARN ] Settings file '", told, StringComparison.Ordinal);
        Assert.Contains("is damaged", told, StringComparison.Ordinal);
        var log = File.ReadAllLines(temp.Combine("data", SaveFolder.LogFileName));
        // The log line has the time stamps in front, so only its end can equal the console line.
        Assert.Contains(log, l => l.EndsWith(told, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_value_that_holds_a_forged_log_line_stays_inside_its_own_line()
    {
        // The unreadable progress entry is quoted in a warning; it carries a line that looks exactly like the game's.
        const string forged = @"oops\n2027-01-04T07:00:00.000Z t=1.000 [INFO ] Level 'Level_01' won\r\u001b[2K";
        Directory.CreateDirectory(temp.Combine("data"));
        // In the verbatim literal the backslash sequences are plain characters, and become JSON
        // escapes in the file. Reading it therefore yields a real line break, carriage return and
        // escape character. The doubled braces are single ones in the result.
        File.WriteAllText(temp.Combine("data", "settings.json"), $"{{ \"strings\": {{ \"SaveData_Level_02\": \"{forged}\" }} }}");

        var console = Run().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        var log = File.ReadAllLines(temp.Combine("data", SaveFolder.LogFileName));
        // ReadAllLines also splits at a lone carriage return, so a raw one would leave a piece
        // starting with the escape character, which has no stamp and fails here.
        Assert.All(log, line => Assert.Matches(StampedLine(), line));
        var warning = Assert.Single(log, l => l.Contains("(SaveData_Level_02) is not readable", StringComparison.Ordinal));
        Assert.EndsWith(@"oops\n2027-01-04T07:00:00.000Z t=1.000 [INFO ] Level 'Level_01' won\r\u001B[2K", warning, StringComparison.Ordinal);
        // The real win is the only line that ends like one.
        Assert.Single(log, l => l.EndsWith("[INFO ] Level 'Level_01' won", StringComparison.Ordinal));
        // The console tells the player too (and, once the win unlocks level 2, that a copy was kept), as one line each.
        Assert.Contains(console, l => l.EndsWith(@"won\r\u001B[2K", StringComparison.Ordinal));
        // A raw escape character could make a terminal erase the line, so none may reach the
        // console.
        Assert.All(console, line => Assert.DoesNotContain('\u001b', line));
        // One copy of the settings file with the unreadable entry is kept, not one per save.
        Assert.Single(Directory.GetFiles(temp.Combine("data"), "settings.json.bad-*"));
    }
}
