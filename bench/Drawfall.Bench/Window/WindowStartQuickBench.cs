/*
 * Compares process start-up by launching two programs in turn and reading the timings that each
 * reports about itself. Run checks for a display and for both builds, does one discarded run of
 * each, then collects up to seven results per program and yields medians. RunGame takes its
 * numbers from a CSV file the game writes, RunBare from standard output, and both go through
 * RunProcess. A failed run returns null and is left out; when a precondition fails or one side has
 * no results, a skip line is printed and no figures are yielded.
 */
using System.Diagnostics;
using System.Globalization;
using Drawfall.Bench.Rendering;
using Engine.Desktop;

namespace Drawfall.Bench.Window;

/// <summary>
/// How long a player waits for the first picture: the game (its release build, opening on the splash) and the bare
/// Raylib-cs program of bench/BareWindow, each started as its own process with a 540 x 960 window, in turn, several
/// times. Reports the medians of the milliseconds from process start to the end of the first frame, their ratio, and
/// the first frame's own milliseconds.
/// </summary>
public static class WindowStartQuickBench
{
    private const int Runs = 7;
    private const int Width = 540;
    private const int Height = 960;

    public static IEnumerable<Figure> Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine(RenderQuickBench.SkippedLine("window", RenderQuickBench.NoDisplay));
            yield break;
        }

        var root = RepositoryRoot();
        var game = root == null ? null : GameProgram(root);
        // Four levels up from the benchmark's own output folder (framework, configuration, bin,
        // project) is the folder that holds both projects, so this depends on the default build
        // layout.
        var bare = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
        if (game == null || !File.Exists(bare))
        {
            Console.WriteLine(RenderQuickBench.SkippedLine("window", "the game's or the bare program's release build was not found (dotnet build -c Release)"));
            yield break;
        }

        var ours = new List<(double Start, double Frame)>();
        var reference = new List<(double Start, double Frame)>();
        var dataDir = Path.Combine(Path.GetTempPath(), "drawfall-window-bench-" + Environment.ProcessId);
        // A first run of each warms the disk cache.
        RunGame(game, dataDir);
        RunBare(bare);
        // Alternating the two programs spreads any slow change in the machine's load over both,
        // rather than charging it to one.
        for (var i = 0; i < Runs; i++)
        {
            if (RunGame(game, dataDir) is { } g)
                ours.Add(g);
            if (RunBare(bare) is { } b)
                reference.Add(b);
        }

        if (ours.Count == 0 || reference.Count == 0)
        {
            Console.WriteLine(RenderQuickBench.SkippedLine("window", "a window run failed"));
            yield break;
        }

        var ourStarts = ours.Select(r => r.Start).ToList();
        var bareStarts = reference.Select(r => r.Start).ToList();
        yield return Figure.Median("window.start.ours", ourStarts, "ms");
        yield return Figure.Median("window.start.bare", bareStarts, "ms");
        // Above 1 the game is slower to its first picture: medians of 300 and 200 ms would give
        // 1.5.
        yield return (Figure)("window.start.ratio", Stats.Median(ourStarts) / Stats.Median(bareStarts), "ours/bare");
        yield return Figure.Median("window.first_frame.ours", ours.Select(r => r.Frame).ToList(), "ms");
        yield return Figure.Median("window.first_frame.bare", reference.Select(r => r.Frame).ToList(), "ms");
    }

    private static (double, double)? RunGame(string game, string dataDir)
    {
        var csv = Path.Combine(dataDir, "frames.csv");
        Directory.CreateDirectory(dataDir);
        // Removes the previous run's timings, so that a run that writes nothing is seen as failed
        // instead of being read as the old result. The directory is created first because
        // File.Delete throws when the folder is missing.
        File.Delete(csv);
        if (!RunProcess(game, ["--data-dir", dataDir, "--frames", "2", "--frame-times", csv, "--width", $"{Width}", "--height", $"{Height}"], out _) || !File.Exists(csv))
            return null;
        // frame,start_ms,wall_ms,cpu_ms: frame 1 starts once the window is open.
        var first = File.ReadAllLines(csv).Skip(1).Select(l => l.Split(',')).FirstOrDefault(f => f[0] == "1");
        if (first == null)
            return null;
        var start = double.Parse(first[1], CultureInfo.InvariantCulture);
        var wall = double.Parse(first[2], CultureInfo.InvariantCulture);
        // The end of the frame is its start plus its duration: a row with start 400 and wall 16
        // gives (416, 16).
        return (start + wall, wall);
    }

    private static (double, double)? RunBare(string bare)
    {
        if (!RunProcess("dotnet", [bare, $"{Width}", $"{Height}"], out var output))
            return null;
        // Expects two numbers separated by one space, in the same order as RunGame's pair:
        // milliseconds to the end of the first frame, then the frame's own. Any other number of
        // fields counts as a failed run.
        var fields = output.Trim().Split(' ');
        return fields.Length == 2
            ? (double.Parse(fields[0], CultureInfo.InvariantCulture), double.Parse(fields[1], CultureInfo.InvariantCulture))
            : null;
    }

    private static bool RunProcess(string program, IEnumerable<string> args, out string output)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info);
        output = "";
        if (process == null)
            return false;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could block both processes once the unread pipe filled
        // up.
        var stderr = process.StandardError.ReadToEndAsync();
        output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            return false;
        }

        _ = stderr.Result;
        // Success means an exit code of 0. After a nonzero exit the output is still set, but both
        // callers ignore it.
        return process.ExitCode == 0;
    }

    private static string? RepositoryRoot()
    {
        // Walks up from the benchmark's folder until a directory holds the solution file; null
        // after the drive's root makes Run skip the benchmark.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Drawfall.slnx")))
                return dir.FullName;
        }

        return null;
    }

    /// <summary>The game's release build as the README's play command makes it (the app host of this machine's platform).</summary>
    private static string? GameProgram(string root)
    {
        var output = Path.Combine(root, "src", "Drawfall", "bin", "Release", "net10.0");
        if (!Directory.Exists(output))
            return null;
        // The executable sits one folder below the framework folder, so each subfolder is tried
        // and the first that contains it wins; null if none does.
        return Directory.EnumerateDirectories(output)
            .Select(d => Path.Combine(d, "drawfall"))
            .FirstOrDefault(File.Exists);
    }
}
