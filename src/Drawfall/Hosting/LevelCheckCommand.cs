using System.Globalization;
using Editor;
using Engine.Core;
using Engine.Input;
using Level;

namespace Drawfall.Hosting;

/// <summary>
/// <c>drawfall --check-level FILE</c>: checks a level file as the game would before playing it, then replays the
/// solution beside it (<c>NAME.solution.json</c>) headless from a fresh data folder and prints one line. Exit code 0
/// when the replay wins, 1 when it does not (or there is no usable solution), 2 when the level file is bad.
/// </summary>
public static class LevelCheckCommand
{
    public const int ExitWon = 0;
    public const int ExitNotWon = 1;
    public const int ExitBadFile = 2;

    /// <summary>Longest replay, in game seconds: a level and its pachinko board are over well before.</summary>
    public const float MaxSeconds = 180f;

    public static int Run(LaunchOptions options, TextWriter output)
    {
        var path = options.CheckLevelFile!;
        var shown = PlayerLevelFile.Shown(path);
        var root = options.ContentDir ?? GameBoot.DefaultContentRoot();
        var content = GameBoot.OpenContent(root, new Runtime(options.Seed));
        if (PlayerLevelFile.Read(path, content, out var fault) == null)
        {
            output.WriteLine(fault);
            return ExitBadFile;
        }

        var solution = PlayerLevelFile.SolutionPath(path);
        if (!RegularFile.TryReadAllText(solution, RegularFile.ScriptLimit, out var script, out var readError))
        {
            output.WriteLine($"{shown}: not won: its solution {PlayerLevelFile.Shown(solution)} couldn't be read: {readError}");
            return ExitNotWon;
        }

        if (!PointerScript.TryParse(script, out var events, out var scriptError))
        {
            output.WriteLine($"{shown}: not won: its solution {PlayerLevelFile.Shown(solution)} is not a pointer script: {scriptError}");
            return ExitNotWon;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), "drawfall-check-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Replay(options, path, shown, dataDir, events, output);
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    private static int Replay(LaunchOptions options, string path, string shown, string dataDir, List<PointerEvent> events, TextWriter output)
    {
        var run = options with { LevelFile = path, CheckLevelFile = null, Headless = true, DataDir = dataDir, Width = 540, Height = 960 };
        using var boot = GameBoot.Start(run, TextWriter.Null);
        if (boot == null)
        {
            output.WriteLine($"{shown}: not won: the level does not load");
            return ExitNotWon;
        }

        var runtime = boot.Runtime;
        InputSystem.Of(runtime).Source = new ScriptedInputSource(events);
        var level = runtime.FindFirst<LevelManager>();
        var frames = (int)(MaxSeconds / PlayerLevels.TestPlayFrameDelta);
        HeadlessHost.Run(runtime, frames, PlayerLevels.TestPlayFrameDelta, _ => level is not { LevelPhase: LevelPhase.Finish });
        var goal = runtime.FindFirst<Goal>();
        var counts = goal == null ? "" : $"{goal.CharacterCounter} of {goal.TargetCharacterCount} in the goal";
        var seconds = runtime.Clock.Time.ToString("0.0", CultureInfo.InvariantCulture);
        if (level is { LevelPhase: LevelPhase.Finish, IsVictory: true })
        {
            output.WriteLine($"{shown}: won ({counts}, {seconds} s)");
            return ExitWon;
        }

        var outcome = level is { LevelPhase: LevelPhase.Finish } ? "lost" : $"not over after {seconds} s";
        output.WriteLine($"{shown}: not won ({outcome}, {counts})");
        return ExitNotWon;
    }
}
