/*
 * Turns the argument list into a LaunchOptions value, or into one line of error text. TryParse
 * walks the arguments once, starting from the defaults and replacing the options with a changed
 * copy for each flag. A flag that takes a value pulls it through a local function and hands it to
 * a small converter that checks form and range. Those helpers signal bad input with a private
 * exception, which TryParse turns into its false result. Rules that join several flags are checked
 * only after the loop, when the order of the arguments no longer matters.
 */
using System.Globalization;

namespace Drawfall.Hosting;

/// <summary>Parses the command line. Every problem is one line of text; the caller exits with code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// This text is not tied to the switch in TryParse, so a new option, range or default has to be
    /// changed in both places by hand.
    /// </summary>
    public const string Usage = """
        usage: dotnet run -c Release --project src/Drawfall -- [options]
          --scene NAME          start in scene NAME (default: the splash scene)
          --content DIR         load content from DIR (default: the content folder beside the game)
          --data-dir DIR        keep saves and logs in DIR (default: $XDG_DATA_HOME/drawfall or ~/.local/share/drawfall)
          --seed N              seed of the game's random numbers (default 0)
          --headless            no window, no sound device; fixed clock
          --frames N            stop after N frames (headless default: 600)
          --dt S                headless frame delta in seconds (default 1/60)
          --input FILE          replay a pointer script
          --record FILE         record the pointer into a script
          --report FILE         write a JSON summary at exit
          --screenshot FILE     save the last frame as PNG (window only)
          --screenshot-scale K  capture at K times the window size (default 1)
          --audio-capture FILE  write what the mixer produced to a WAV
          --frame-times FILE    write each frame's wall and CPU milliseconds as CSV (window runs)
          --width W --height H  window (or virtual screen) size in pixels (default 540 x 960)
          --check-content       load every scene, template and catalogue, report problems, exit
          --level FILE          play a level file (made in the editor; "My levels" are in the data folder's levels/)
          --check-level FILE    check a level file and replay the solution beside it; one line; exit 0 won, 1 not, 2 bad file
          --watch               reload the running level in place when its scene file or a template it uses changes
          --dev                 developer keys: C adds 10000 coins, S saves a screenshot into the data folder's Screenshots
          --msaa on|off         4x anti-aliasing in the window (kept as the setting for later runs)
          --verbose             every log line on the console (otherwise warnings and errors, a repeat at most once a second)
          --help                this text
        """;

    /// <summary>
    /// On false, options still holds what the flags before the bad one set, so use it only on true.
    /// Parsing goes on after --help, so "--help --seed x" fails on the seed.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value()
            {
                // Another flag is not swallowed as a value: "--scene --headless" reports that
                // --scene needs a value. Only a double dash is refused, so "--seed -5" still reads
                // as minus five.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{flag} needs a value");
                // This moves the loop's own index onto the value, so the next pass starts at the
                // argument after it.
                return args[++i];
            }

            try
            {
                // Only the matching arm runs, so Value() uses up an argument just for flags that
                // take one. A repeated flag overwrites the earlier one, and either --width or
                // --height alone sets SizeGiven.
                options = flag switch
                {
                    "--scene" => options with { Scene = NonEmpty(flag, Value()) },
                    "--content" => options with { ContentDir = NonEmpty(flag, Value()) },
                    "--data-dir" => options with { DataDir = NonEmpty(flag, Value()) },
                    "--seed" => options with { Seed = Int(flag, Value(), int.MinValue, int.MaxValue) },
                    "--headless" => options with { Headless = true },
                    "--frames" => options with { Frames = Int(flag, Value(), 0, int.MaxValue) },
                    "--dt" => options with { Dt = Float(flag, Value(), 1e-4f, 1f) },
                    "--input" => options with { InputFile = NonEmpty(flag, Value()) },
                    "--record" => options with { RecordFile = NonEmpty(flag, Value()) },
                    "--report" => options with { ReportFile = NonEmpty(flag, Value()) },
                    "--screenshot" => options with { ScreenshotFile = NonEmpty(flag, Value()) },
                    "--screenshot-scale" => options with { ScreenshotScale = Float(flag, Value(), 0.25f, 4f) },
                    "--audio-capture" => options with { AudioCaptureFile = NonEmpty(flag, Value()) },
                    "--frame-times" => options with { FrameTimesFile = NonEmpty(flag, Value()) },
                    "--check-content" => options with { CheckContent = true },
                    "--level" => options with { LevelFile = NonEmpty(flag, Value()) },
                    "--check-level" => options with { CheckLevelFile = NonEmpty(flag, Value()) },
                    "--watch" => options with { Watch = true },
                    "--dev" => options with { Dev = true },
                    "--verbose" => options with { Verbose = true },
                    "--msaa" => options with { Msaa = OnOff(flag, Value()) },
                    "--width" => options with { Width = Int(flag, Value(), 64, 8192), SizeGiven = true },
                    "--height" => options with { Height = Int(flag, Value(), 64, 8192), SizeGiven = true },
                    "--help" or "-h" => options with { ShowHelp = true },
                    _ => throw new UsageException($"unknown option '{flag}' (see --help)"),
                };
            }
            catch (UsageException e)
            {
                error = e.Message;
                return false;
            }
        }

        if (options.Headless && options.ScreenshotFile != null)
        {
            error = "--screenshot needs the window: drop --headless";
            return false;
        }

        // CaptureFits sets error in both cases and leaves it empty when the capture fits, as a
        // true result needs.
        if (options.ScreenshotFile != null && !CaptureFits(options, out error))
            return false;

        return true;
    }

    /// <summary>Largest side of a screenshot, in pixels: every GL driver renders a target this size.</summary>
    public const int MaxCaptureSide = 8192;

    private static bool CaptureFits(LaunchOptions options, out string error)
    {
        // With sides up to 8192 and a scale up to 4, a product can reach 32768, so ranges that are
        // valid alone can still be too large together. A width of 4000 at scale 2.5 gives 10000
        // and is refused; exactly 8192 passes.
        var width = (long)MathF.Round(options.Width * options.ScreenshotScale);
        var height = (long)MathF.Round(options.Height * options.ScreenshotScale);
        error = width > MaxCaptureSide || height > MaxCaptureSide
            ? $"a screenshot of {width} x {height} pixels is too large to render (at most {MaxCaptureSide} per side); lower --screenshot-scale or the window size"
            : "";
        return error.Length == 0;
    }

    /// <summary>
    /// An empty argument, as in --scene "", gets past Value(), which looks only for a missing
    /// argument or a leading double dash.
    /// </summary>
    private static string NonEmpty(string flag, string value) =>
        value.Length == 0 ? throw new UsageException($"{flag} needs a non-empty value") : value;

    private static int Int(string flag, string value, int min, int max)
    {
        // Both bounds are allowed. A number too big for an int fails to parse, so it gets the same
        // message as a word or a value out of range.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageException($"{flag} expects an integer from {min} to {max}, got '{value}'");
        return n;
    }

    private static bool OnOff(string flag, string value) => value switch
    {
        "on" => true,
        "off" => false,
        _ => throw new UsageException($"{flag} expects on or off, got '{value}'"),
    };

    private static float Float(string flag, string value, float min, float max)
    {
        // NaN needs the finite test, because both range comparisons are false for it and would let
        // it through. The invariant culture makes "0.5" read the same on every system, and prints
        // the limits in the message with a decimal point too.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f < min || f > max)
            throw new UsageException(string.Create(CultureInfo.InvariantCulture, $"{flag} expects a number from {min} to {max}, got '{value}'"));
        return f;
    }

    /// <summary>
    /// Lets a converter give up from inside the switch expression. TryParse catches it around each
    /// flag, so it does not reach the caller.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
