/*
 * Feeds argument arrays to CommandLine.TryParse and checks the options or the error text that
 * comes back. Accepted lines are compared as whole options or through the window-fitting rule
 * derived from them. Rejected lines must return false with a short reason.
 */
using Drawfall.Hosting;

namespace Drawfall.Tests.Hosting;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_flag_reaches_its_option()
    {
        string[] args =
        [
            "--scene", "Level_01", "--content", "c", "--data-dir", "d", "--seed", "-7", "--headless", "--frames", "90",
            "--dt", "0.02", "--input", "in.json", "--record", "rec.json", "--report", "r.json", "--audio-capture", "a.wav",
            "--frame-times", "t.csv", "--width", "600", "--height", "800", "--dev",
        ];
        // The parser's error doubles as the assertion message, so a failure shows why the line was
        // refused.
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        // Comparing the whole object also catches a flag that changes an option it shouldn't.
        // SizeGiven has no flag of its own here; it follows from the given size.
        Assert.Equal(
            new LaunchOptions
            {
                Scene = "Level_01",
                ContentDir = "c",
                DataDir = "d",
                Seed = -7,
                Headless = true,
                Frames = 90,
                Dt = 0.02f,
                InputFile = "in.json",
                RecordFile = "rec.json",
                ReportFile = "r.json",
                AudioCaptureFile = "a.wav",
                FrameTimesFile = "t.csv",
                Width = 600,
                Height = 800,
                SizeGiven = true,
                Dev = true,
            },
            o);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--scene Level_01", true)]
    [InlineData("--width 600", false)]
    [InlineData("--height 800", false)]
    [InlineData("--input in.json", false)]
    [InlineData("--record rec.json", false)]
    [InlineData("--screenshot s.png", false)]
    public void Only_plain_play_sizes_the_window_from_the_monitor(string line, bool fits)
    {
        // Removing empty entries turns the empty line into no arguments at all, not one empty
        // argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal(fits, o.FitWindowToMonitor);
    }

    /// <summary>
    /// Values can parse and still be refused: -1 frames, a step of 0 or a width of 10 get the same
    /// message as text would. 99999999999 exceeds a 32-bit integer. A following flag such as
    /// --headless isn't taken as the scene's name, though the test above accepts -7 as a seed.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fps'", "--fps", "60")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames expects an integer", "--frames", "ten")]
    [InlineData("--frames expects an integer", "--frames", "-1")]
    [InlineData("--dt expects a number", "--dt", "0")]
    [InlineData("--dt expects a number", "--dt", "NaN")]
    [InlineData("--seed expects an integer", "--seed", "99999999999")]
    [InlineData("--width expects an integer", "--width", "10")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "x.png")]
    public void Bad_command_lines_give_one_line_of_reason(string fragment, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        // Only a fragment is matched, so the wording around it may change without breaking the
        // test.
        Assert.Contains(fragment, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }
}
