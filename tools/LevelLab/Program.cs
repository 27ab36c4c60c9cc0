/*
 * Runs the level designer's command line: the first argument picks a command and the rest are
 * handed to it as level names or options. Main finds the repository root by walking up from the
 * current directory, then builds one Lab, whose methods read routes, scenes and solutions below
 * that root and return the process exit code. Baking and searching write files; the other commands
 * only print. Lab leaves the playing to LevelPlayer and the rule checks to LevelAudit. Exit code 0
 * means done, 1 a failed command or check, 2 a wrong call or no repository.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Engine.Input;

namespace LevelLab;

/// <summary>
/// The level designer's bench. <c>bake</c> turns the world-space routes under tools/LevelLab/routes into the pointer
/// scripts under content/solutions through each level's own camera; <c>play</c> plays a level's stored solutions and
/// plays it left alone; <c>difficulty</c> plays many sloppier copies of every stored solution and prints the share
/// that still wins.
/// </summary>
public static class Program
{
    /// <summary>
    /// Printed when no command matches. The switch in Main does not read it, so a new command has
    /// to be added in both places.
    /// </summary>
    private const string Usage = """
        levellab bake [LEVEL...]                  write content/solutions/LEVEL[.alt].json from tools/LevelLab/routes
        levellab play LEVEL...                    play each stored solution and the level without input
        levellab difficulty [--runs N] [--exact] [LEVEL...] win share of N randomised variations of each solution (default 40);
                                                  --exact plays the solutions unchanged, each with another game seed (luck only)
        levellab trace SOLUTION [SEED]            play content/solutions/SOLUTION.json (LEVEL.alone: no input) printing where the characters are
        levellab search ROUTE [CANDIDATES] [REACH] rewrite a route with the moved copy that wins most robustly
        levellab battery [LEVEL...]               the lazy attempts (nothing, Go alone, straight lines + Go): every one must lose
        levellab sweep [LEVEL...]                 every tap of the stored solutions 0.25 s early and late: every copy must win
        """;

    public static int Main(string[] args)
    {
        var repo = FindRepository();
        if (repo == null)
        {
            Console.Error.WriteLine("levellab: run inside the repository (no content/project.json above here)");
            return 2;
        }

        var lab = new Lab(repo);
        var rest = args.Skip(1).ToList();
        // No argument gives null here, which lands on the usage text like an unknown word does. So
        // do trace and search without their first argument, because their guards fail. A trace
        // seed that does not parse becomes 0.
        return args.FirstOrDefault() switch
        {
            "bake" => lab.Bake(rest),
            "play" => lab.PlayAll(rest),
            "difficulty" => lab.Difficulty(rest),
            "trace" when rest.Count > 0 => lab.Trace(rest[0], rest.Count > 1 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var seed) ? seed : 0),
            "search" when rest.Count > 0 => lab.Search(rest),
            "battery" => lab.Battery(rest),
            "sweep" => lab.Sweep(rest),
            _ => Fail(Usage),
        };
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    /// <summary>
    /// Walks from the current directory up to the drive root, where Parent is null and the loop
    /// ends. Started in tools/LevelLab, it tests that folder, then tools, then the root holding
    /// content/project.json.
    /// </summary>
    private static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "project.json")))
                return dir.FullName;
        }

        return null;
    }
}

/// <summary>The commands, over one repository checkout.</summary>
internal sealed class Lab(string repo)
{
    private readonly string content = Path.Combine(repo, "content");
    private readonly string routes = Path.Combine(repo, "tools", "LevelLab", "routes");

    /// <summary>
    /// A new player per use costs little, as it holds only the content path; each Play boots its
    /// own game with its own temporary data folder, so parallel plays share neither.
    /// </summary>
    private LevelPlayer Player => new(content);

    public int Bake(IReadOnlyList<string> levels)
    {
        // Matching is by scene, so asking for Level_03 bakes both Level_03.json and
        // Level_03.alt.json. Names that match no route are passed over without a message.
        var files = Directory.GetFiles(routes, "Level_*.json").Order(StringComparer.Ordinal)
            .Where(f => levels.Count == 0 || levels.Contains(SceneOf(f)));
        var failed = 0;
        foreach (var file in files)
        {
            var scene = SceneOf(file);
            var route = Route.Parse(File.ReadAllText(file));
            var script = Player.WithView(scene, view => RouteBaker.Bake(route, view));
            // Null comes from WithView, when the scene does not boot or has no main camera. The
            // remaining routes are still baked.
            if (script == null)
            {
                Console.WriteLine($"{Path.GetFileName(file)}: scene {scene} did not boot");
                failed++;
                continue;
            }

            // The route's file name is kept, since LevelAudit.Solutions finds the main and alt
            // scripts by exactly these names.
            var target = Path.Combine(content, "solutions", Path.GetFileName(file));
            var text = PointerScript.Write(script);
            File.WriteAllText(target, text);
            // Play what was written: the file rounds the pointer positions, which a tight level can feel.
            var result = PointerScript.TryParse(text, out var written, out _) ? Player.Play(scene, written) : null;
            Console.WriteLine($"{Path.GetFileName(file)}: {result}");
            // A null result, from text that does not parse back or a scene that does not boot,
            // counts as failed too. The script stays on disk even when it loses; only the exit
            // code tells.
            if (result is not { Won: true })
                failed++;
        }

        return failed == 0 ? 0 : 1;
    }

    public int PlayAll(IReadOnlyList<string> levels)
    {
        foreach (var level in levels.Count == 0 ? Levels() : levels)
        {
            // A null script makes the player release the start hold itself, so this shows what the
            // level does with nothing drawn.
            Console.WriteLine($"{level} alone: {Player.Play(level, null)}");
            foreach (var (name, script) in Solutions(level))
                Console.WriteLine($"{level} {name}: {Player.Play(level, script)}");
        }

        return 0;
    }

    public int Difficulty(IReadOnlyList<string> args)
    {
        var runs = 40;
        var exact = false;
        var levels = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // The number after --runs is consumed on its own turn by the last branch, which skips
            // whatever follows --runs. With "--runs 100 Level_03", runs becomes 100 and only
            // Level_03 is a level; with "--runs abc", runs stays 40 and abc is dropped.
            if (args[i] == "--runs" && i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
                runs = n;
            else if (args[i] == "--exact")
                exact = true;
            else if (args[i] != "--runs" && (i == 0 || args[i - 1] != "--runs"))
                levels.Add(args[i]);
        }

        Console.WriteLine($"| level | solution | wins of {runs} | share | all saved |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var level in levels.Count == 0 ? Levels() : levels)
        {
            foreach (var (name, script) in Solutions(level))
            {
                var (wins, savedAll) = CountWins(level, script, runs, exact);
                // The 100.0 forces floating-point division: 30 wins of 40 print as 75%, where wins
                // / runs in integers would give 0.
                Console.WriteLine($"| {level} | {name} | {wins} | {100.0 * wins / runs:0}% | {savedAll} |");
            }
        }

        return 0;
    }

    public int Trace(string solution, int seed)
    {
        var path = Path.Combine(content, "solutions", solution + ".json");
        // The .alone suffix names no file, so it must be handled before the read below. The scene
        // is the part before the first dot, as with Level_03.alt.
        if (solution.EndsWith(".alone", StringComparison.Ordinal))
        {
            Console.WriteLine(Player.Play(solution.Split('.')[0], null, seed, trace: Console.Out));
            return 0;
        }

        if (!PointerScript.TryParse(File.ReadAllText(path), out var events, out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }

        Console.WriteLine(Player.Play(solution.Split('.')[0], events, seed, trace: Console.Out));
        return 0;
    }

    public int Search(IReadOnlyList<string> args)
    {
        var file = Path.Combine(routes, args[0] + ".json");
        var candidates = args.Count > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var c) ? c : 60;
        var reach = args.Count > 2 && float.TryParse(args[2], CultureInfo.InvariantCulture, out var r) ? r : 0.5f;
        // Each winning candidate is replayed in 8 varied copies, so its score runs from 0 to 8.
        // Null means the view could not be had or no candidate won, and the route file is then
        // left untouched.
        var best = new RouteSearch(Player, SceneOf(file)).Best(Route.Parse(File.ReadAllText(file)), candidates, reach, checks: 8);
        if (best == null)
            return 1;
        // Overwrites the designer's route only. The stored solution keeps its old script until
        // bake is run again.
        File.WriteAllText(file, best);
        Console.Write(best);
        return 0;
    }

    /// <summary>Wins among <paramref name="runs"/> plays, each with its own game seed; <paramref name="exact"/> keeps the script as stored, so only luck differs.</summary>
    private (int Wins, int SavedAll) CountWins(string level, IReadOnlyList<PointerEvent> script, int runs, bool exact = false)
    {
        // Plays finish in any order on several threads; a bag is enough because the outcomes are
        // only counted.
        var outcomes = new ConcurrentBag<PlayResult?>();
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, run =>
        {
            // Each variation has its own seed, so the table is the same on every machine.
            var random = new Random(1000 + run);
            var varied = exact ? script : Variations.Vary(script, random, VariationRange.Default);
            outcomes.Add(Player.Play(level, varied, seed: run));
        });
        // A play that did not boot is null and matches neither pattern, so it lowers the share
        // like a loss.
        return (outcomes.Count(r => r is { Won: true }), outcomes.Count(r => r is { SavedAll: true }));
    }

    private IEnumerable<(string Name, List<PointerEvent> Script)> Solutions(string level) => Audit.Solutions(level);

    /// <summary>
    /// Takes every Level_ scene on disk in ordinal name order, whereas Report defaults to the
    /// catalogue's levels in play order.
    /// </summary>
    private IEnumerable<string> Levels() =>
        Directory.GetFiles(Path.Combine(content, "scenes"), "Level_*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    private LevelAudit Audit => new(content);

    /// <summary>Prints the lazy attempts that win; exit code 1 when any does.</summary>
    public int Battery(IReadOnlyList<string> levels) =>
        Report(levels, level => Audit.Battery(level).Where(p => p.Won || Environment.GetEnvironmentVariable("LEVELLAB_ALL") != null), "of the battery win");

    /// <summary>Prints the moved taps that lose; exit code 1 when any does.</summary>
    public int Sweep(IReadOnlyList<string> levels) =>
        Report(levels, level => Audit.Sweep(level).Where(p => !p.Won), "moved taps lose");

    /// <summary>
    /// Shared by battery and sweep: the faults function plays a level and returns the plays to
    /// list, and what completes the count line. Levels are counted as failed, not plays, so one
    /// listed play is enough for exit code 1.
    /// </summary>
    private int Report(IReadOnlyList<string> levels, Func<string, IEnumerable<AuditPlay>> faults, string what)
    {
        var failed = 0;
        foreach (var level in levels.Count == 0 ? Audit.CatalogueLevels() : levels)
        {
            var found = faults(level).ToList();
            Console.WriteLine($"{level}: {found.Count} {what}");
            foreach (var play in found)
                Console.WriteLine($"  {play}");
            if (found.Count > 0)
                failed++;
        }

        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Cuts at the first dot, not the last, so Level_03.json and Level_03.alt.json both give
    /// Level_03.
    /// </summary>
    private static string SceneOf(string routeFile) => Path.GetFileName(routeFile).Split('.')[0];
}
