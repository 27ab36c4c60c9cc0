using Characters;
using Engine.Content;
using Interactables;
using Level;
using Progression;

namespace Drawfall.Hosting;

/// <summary>
/// Opens every level of the catalogue as the game would and checks that it can be played: the scene loads, it has a
/// goal, a drawing surface, at least as many characters as the goal's target, a pachinko board for the survivors,
/// and a stored winning pointer script under <c>solutions/</c>.
/// </summary>
public static class LevelContentCheck
{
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            // The catalogue check names what is wrong with the file itself.
            return problems;
        }

        foreach (var level in levels.Levels)
        {
            var scene = ScenePath(level.SceneName);
            if (!File.Exists(Path.Combine(contentRoot, scene)))
                continue;
            if (!File.Exists(Path.Combine(contentRoot, "solutions", level.SceneName + ".json")))
                problems.Add(new ContentProblem(scene, "", "", $"level {level.LevelID} has no stored solution (expected solutions/{level.SceneName}.json)"));
            CheckScene(contentRoot, level, problems);
        }

        return problems;
    }

    private static string ScenePath(string sceneName) => $"scenes/{sceneName}.json";

    private static void CheckScene(string contentRoot, LevelData level, List<ContentProblem> problems)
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
                return;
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
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }
}
