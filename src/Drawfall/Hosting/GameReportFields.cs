using Characters;
using Economy;
using Engine.Core;
using Engine.Scenes;
using Interactables;
using Level;

namespace Drawfall.Hosting;

/// <summary>
/// Reads the game's own state into a run report: phase, victory, characters in play, the goal's count and target,
/// whether "Go" released them, the player's walls, what lost the level, the level score, stars and ink, coins. A scene
/// without a level reports nulls, content without a wallet null coins.
/// </summary>
internal static class GameReportFields
{
    public static void Fill(Runtime runtime, RunReport report)
    {
        var level = runtime.FindFirst<LevelManager>();
        if (level != null)
        {
            report.LevelPhase = (int)level.LevelPhase;
            report.LevelPhaseName = level.LevelPhase.ToString();
            report.Victory = level.IsVictory;
            report.CharactersAlive = CountAlive(runtime);
            report.Released = runtime.FindFirst<LevelStartHold>()?.IsReleased ?? true;
            report.WallsAlive = runtime.FindFirst<WallHistory>()?.WallsAlive ?? 0;
            report.LossCause = runtime.FindFirst<LossReport>()?.Cause ?? "";
        }

        if (runtime.FindFirst<Goal>() is { } goal)
        {
            report.CharactersInGoal = goal.CharacterCounter;
            report.TargetCharacters = goal.TargetCharacterCount;
        }

        var score = runtime.FindFirst<LevelScoreManager>();
        if (score != null)
            report.Score = (int)score.LevelScore;
        if (runtime.FindFirst<LevelStars>() is { } stars)
        {
            report.Stars = stars.Stars;
            report.Ink = MathF.Round(stars.Ink, 2);
        }

        report.Coins = runtime.ProjectContainer.TryResolve<PlayerWallet>()?.Coins;
    }

    // Characters still in play: not destroyed and not caught in a trap.
    private static int CountAlive(Runtime runtime)
    {
        var alive = 0;
        foreach (var character in runtime.FindAll<CharacterSphere>())
            alive += character.IsTrapped ? 0 : 1;
        return alive;
    }
}
