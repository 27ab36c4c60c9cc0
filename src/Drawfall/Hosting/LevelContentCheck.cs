using Characters;
using Engine.Content;
using Engine.Core;
using Engine.Geometry;
using Engine.Input;
using Engine.Physics;
using Interactables;
using Level;
using Obstacles;
using Progression;

namespace Drawfall.Hosting;

/// <summary>
/// Opens every level of the catalogue as the game would and checks that it can be played: the scene loads, it has a
/// goal, a drawing surface, at least as many characters as the goal's target, a pachinko board for the survivors,
/// a stored winning pointer script under <c>solutions/</c>, no hazard reaching into the goal's basket (characters
/// that arrive there would die), a first screen where the HUD covers nothing (<see cref="LevelScreenCheck"/>), and the
/// star checks of <see cref="SolutionStarsCheck"/> (the solution wins within the level's ink par, the pack gates can
/// be met).
/// </summary>
public static class LevelContentCheck
{
    // Overlaps thinner than this are faces that merely touch.
    private const float TouchTolerance = 0.01f;

    public static List<ContentProblem> Run(string contentRoot)
    {
        var problems = new List<ContentProblem>();
        var catalogue = Path.Combine(contentRoot, LevelsCatalogueFile.ContentPath);
        if (!File.Exists(catalogue))
            return problems;
        LevelsData levels;
        try
        {
            levels = LevelsCatalogueFile.Read(catalogue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or InvalidOperationException)
        {
            // The catalogue check names what is wrong with the file itself.
            return problems;
        }

        var stars = new Dictionary<LevelData, int>();
        foreach (var level in levels.Levels)
        {
            var scene = ScenePath(level.SceneName);
            if (!File.Exists(Path.Combine(contentRoot, scene)))
                continue;
            var solution = Path.Combine(contentRoot, "solutions", level.SceneName + ".json");
            var hasSolution = File.Exists(solution);
            if (!hasSolution)
                problems.Add(new ContentProblem(scene, "", "", $"level {level.LevelID} has no stored solution (expected solutions/{level.SceneName}.json)"));
            if (CheckScene(contentRoot, level, hasSolution ? solution : null, problems) is { } outcome)
                stars[level] = outcome.Stars;
        }

        SolutionStarsCheck.CheckGates(levels, stars, problems);
        return problems;
    }

    private static string ScenePath(string sceneName) => $"scenes/{sceneName}.json";

    /// <summary>
    /// Compares each hazard's enabled colliders with the colliders on the goal and its children by
    /// their bounds, not their exact shapes. A hazard gives at most one problem, however many of
    /// its colliders overlap.
    /// </summary>
    private static void CheckHazardsClearOfGoal(Runtime runtime, Goal goal, LevelData level, string scene, List<ContentProblem> problems)
    {
        var basket = goal.GetComponentsInChildren<Collider>();
        var hazards = new List<Obstacle>();
        hazards.AddRange(runtime.FindAll<DamagingObstacle>());
        hazards.AddRange(runtime.FindAll<TrapObstacle>());
        foreach (var hazard in hazards)
        {
            var reaches = hazard.GameObject.GetComponents<Collider>()
                .Any(h => h.Enabled && basket.Any(b => Overlap(h.Bounds, b.Bounds)));
            if (reaches)
                problems.Add(new ContentProblem(scene, hazard.GameObject.Path, "", $"level {level.LevelID}: '{hazard.GameObject.Path}' reaches into the goal '{goal.GameObject.Path}', so characters that arrive would die"));
        }
    }

    /// <summary>
    /// The shared length must exceed the tolerance on all three axes. If a ends at X 2 and b starts
    /// at 1.995, they share 0.005, which counts as touching; if b starts at 1.5, they share 0.5 and
    /// the X test passes. Separated boxes give a negative length.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > TouchTolerance
        && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > TouchTolerance
        && MathF.Min(a.Max.Z, b.Max.Z) - MathF.Max(a.Min.Z, b.Min.Z) > TouchTolerance;

    /// <summary>The strokes of the stored solution and of its alt (<c>LEVEL.alt.json</c>) against the first screen's controls.</summary>
    private static void CheckStrokes(Runtime runtime, LevelData level, string solution, List<ContentProblem> problems)
    {
        var controls = SolutionStrokeCheck.Controls(runtime);
        foreach (var (name, file) in new[] { ("main", solution), ("alt", Path.ChangeExtension(solution, ".alt.json")) })
        {
            if (RegularFile.TryReadAllText(file, RegularFile.ScriptLimit, out var text, out _) && PointerScript.TryParse(text, out var events, out _))
                SolutionStrokeCheck.Check(level.LevelID, ScenePath(level.SceneName), name, events, controls, problems);
        }
    }

    /// <summary>The static checks of the level's scene, then the replay of its solution when there is one.</summary>
    private static SolutionStarsCheck.Outcome? CheckScene(string contentRoot, LevelData level, string? solution, List<ContentProblem> problems)
    {
        var scene = ScenePath(level.SceneName);
        var dataDir = Path.Combine(Path.GetTempPath(), "drawfall-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new LaunchOptions { Scene = level.SceneName, Headless = true, DataDir = dataDir, ContentDir = contentRoot };
            using var boot = GameBoot.Start(options, TextWriter.Null);
            if (boot == null)
            {
                problems.Add(new ContentProblem(scene, "", "", $"level {level.LevelID} does not load"));
                return null;
            }

            var runtime = boot.Runtime;
            var goal = runtime.FindFirst<Goal>();
            if (goal == null)
                problems.Add(new ContentProblem(scene, "", "", $"level {level.LevelID} has no goal"));
            if (runtime.FindFirst<DrawSurfaceBase>() == null)
                problems.Add(new ContentProblem(scene, "", "", $"level {level.LevelID} has no drawing surface"));
            var board = runtime.FindFirst<PachingoTempManager>();
            if (board == null || board.pachingos.Count == 0)
                problems.Add(new ContentProblem(scene, "", "", $"level {level.LevelID} has no pachinko board for the survivors"));
            var characters = runtime.FindAll<CharacterSphere>().Count;
            if (goal != null && characters < goal.TargetCharacterCount)
                problems.Add(new ContentProblem(scene, "", "", $"level {level.LevelID} has {characters} characters but its goal needs {goal.TargetCharacterCount}"));
            if (goal != null)
                CheckHazardsClearOfGoal(runtime, goal, level, scene, problems);
            // One frame lays the screen out; the characters are still held where the level placed them.
            runtime.Frame(1f / 60f);
            LevelScreenCheck.Run(runtime, level.LevelID, scene, problems);
            if (solution == null)
                return null;
            CheckStrokes(runtime, level, solution, problems);
            var outcome = SolutionStarsCheck.Replay(runtime, solution, out var error);
            if (outcome == null)
            {
                problems.Add(new ContentProblem(scene, "", "", $"level {level.LevelID}: its stored solution cannot be played: {error}"));
                return null;
            }

            SolutionStarsCheck.CheckPar(level, outcome, scene, problems);
            return outcome;
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }
}
