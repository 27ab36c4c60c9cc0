/*
 * Runs one chain of steps in a single temp folder, where each step uses files left by an earlier
 * one. A scripted MenuRun writes the level and its solution, CheckLevel judges them and then a
 * truncated copy, and PlaysToVictory boots the game on the level with the solution as input. The
 * editor run is disposed before its files are read, so the later steps rest on what is on disk.
 */
using Drawfall.Hosting;
using Editor;
using Engine.Core;
using Engine.Input;
using Game.Tests.UI;
using Level;

namespace Game.Tests.Editor;

/// <summary>
/// The editor tour makes a level from the splash on a fresh data folder, wins it in test-play and saves it; the saved
/// files then stand on their own: --check-level replays the solution, --level plays it, a damaged copy is refused.
/// </summary>
public sealed class EditorTourTests
{
    [Fact]
    public void The_tour_saves_a_level_whose_solution_wins_and_a_damaged_copy_is_refused_in_one_line()
    {
        using var data = new TempFolder();
        using (var run = new MenuRun(script: MenuRun.Script("tours/editor_make_level.json"), dataFolder: data))
        {
            run.Frames(1700);
            Assert.Equal(PlayerLevels.EditorScene, run.Runtime.ActiveScene.Name);
            Assert.Equal(0, run.Runtime.ExceptionCount);
        }

        var level = Path.Combine(data.Path, "levels", "My_level_1.json");
        var solution = Path.Combine(data.Path, "levels", "My_level_1.solution.json");
        Assert.True(File.Exists(level));
        Assert.True(File.Exists(solution));

        var (code, lines) = CheckLevel(level);
        Assert.Equal(LevelCheckCommand.ExitWon, code);
        Assert.StartsWith("levels/My_level_1.json: won", Assert.Single(lines));

        var text = File.ReadAllText(level);
        var half = Path.Combine(data.Path, "levels", "Half.json");
        // Half the text leaves the JSON cut off in the middle.
        File.WriteAllText(half, text[..(text.Length / 2)]);
        // The copy gets a solution under its own name, so a missing solution cannot be the reason
        // it is refused.
        File.Copy(solution, Path.Combine(data.Path, "levels", "Half.solution.json"));
        (code, lines) = CheckLevel(half);
        // Either refusal code will do; what counts is one line that names the file and shows no
        // exception.
        Assert.Contains(code, new[] { LevelCheckCommand.ExitNotWon, LevelCheckCommand.ExitBadFile });
        var line = Assert.Single(lines);
        Assert.StartsWith("levels/Half.json: ", line);
        Assert.DoesNotContain("Exception", line);

        Assert.True(PlaysToVictory(level, solution, data.Path));
    }

    private static (int Code, string[] Lines) CheckLevel(string path)
    {
        var output = new StringWriter();
        var code = LevelCheckCommand.Run(new LaunchOptions { CheckLevelFile = path }, output);
        // Dropping empty entries keeps the final line break from counting as a second line.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>--level FILE --input SOLUTION, headless.</summary>
    private static bool PlaysToVictory(string level, string solution, string dataDir)
    {
        // The game gets a data folder of its own below the temp folder, apart from the one the
        // editor wrote to.
        using var boot = GameBoot.Start(new LaunchOptions { LevelFile = level, Headless = true, DataDir = Path.Combine(dataDir, "play") }, TextWriter.Null)!;
        Assert.True(PointerScript.TryParse(File.ReadAllText(solution), out var events, out _));
        InputSystem.Of(boot.Runtime).Source = new ScriptedInputSource(events);
        var manager = boot.Runtime.FindFirst<LevelManager>()!;
        // The callback keeps the run going while it returns true, so play ends at the Finish phase
        // or after 6000 frames; a level still undecided then counts as not won. The step is the
        // one set for test-play, since another could make the recorded taps meet the level at
        // different moments.
        HeadlessRunner.Run(boot.Runtime, 6000, PlayerLevels.TestPlayFrameDelta, _ => manager.LevelPhase != LevelPhase.Finish);
        return manager.IsVictory;
    }
}
