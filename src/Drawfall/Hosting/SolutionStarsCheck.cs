using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Level;
using Progression;

namespace Drawfall.Hosting;

/// <summary>
/// The star checks that need each level played: its stored solution is replayed from a fresh save, must win, and must
/// keep within the level's <c>inkPar</c> (a level whose solution draws needs one); then every pack's star gate must be
/// met by the stars the stored solutions of the levels before it earn, so a player can always open it.
/// </summary>
internal static class SolutionStarsCheck
{
    /// <summary>Longest replay, in game seconds: a level and its pachinko board are over well before.</summary>
    public const float MaxSeconds = 180f;

    public sealed record Outcome(bool Won, int Stars, float Ink);

    /// <summary>Replays the pointer script at <paramref name="solution"/> in the booted level; null when it cannot be read.</summary>
    public static Outcome? Replay(Runtime runtime, string solution, out string error)
    {
        if (!RegularFile.TryReadAllText(solution, RegularFile.ScriptLimit, out var script, out error))
            return null;
        if (!PointerScript.TryParse(script, out var events, out error))
            return null;
        InputSystem.Of(runtime).Source = new ScriptedInputSource(events);
        var level = runtime.FindFirst<LevelManager>();
        var frames = HeadlessRunner.FramesFor(MaxSeconds, HeadlessRunner.DefaultDelta);
        HeadlessHost.Run(runtime, frames, HeadlessRunner.DefaultDelta, _ => level is not { LevelPhase: LevelPhase.Finish });
        var stars = runtime.FindFirst<LevelStars>();
        return new Outcome(level is { LevelPhase: LevelPhase.Finish, IsVictory: true }, stars?.Stars ?? 0, stars?.Ink ?? 0f);
    }

    public static void CheckPar(LevelData level, Outcome outcome, string scene, List<ContentProblem> problems)
    {
        var where = $"level {level.LevelID}: its stored solution";
        if (!outcome.Won)
        {
            problems.Add(new ContentProblem(scene, "", "", $"{where} does not win"));
            return;
        }

        var ink = outcome.Ink.ToString("0.##", CultureInfo.InvariantCulture);
        if (level.InkPar <= 0f && outcome.Ink > 0f)
            problems.Add(new ContentProblem(LevelsCatalogueFile.ContentPath, level.LevelID, "inkPar", $"{where} draws {ink} of ink but the level has no inkPar (set it a little above)"));
        else if (level.InkPar > 0f && outcome.Ink > level.InkPar)
            problems.Add(new ContentProblem(LevelsCatalogueFile.ContentPath, level.LevelID, "inkPar", $"{where} draws {ink} of ink, over the par {level.InkPar.ToString(CultureInfo.InvariantCulture)}"));
    }

    /// <summary>Each pack's gate against the stars that the stored solutions of the levels before it earn.</summary>
    public static void CheckGates(LevelsData catalogue, IReadOnlyDictionary<LevelData, int> stars, List<ContentProblem> problems)
    {
        var earned = 0;
        for (var p = 0; p < catalogue.Packs.Count; p++)
        {
            var pack = catalogue.Packs[p];
            if (pack.StarsToOpen > earned)
                problems.Add(new ContentProblem(LevelsCatalogueFile.ContentPath, $"packs[{p}]", "starsToOpen", $"pack \"{pack.PackName}\" needs {pack.StarsToOpen} stars but the stored solutions of the levels before it earn {earned}"));
            earned += catalogue.LevelsOf(pack).Sum(l => stars.GetValueOrDefault(l));
        }
    }
}
