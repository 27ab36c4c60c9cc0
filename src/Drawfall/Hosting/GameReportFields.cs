using Economy;
using Engine.Core;
using Level;

namespace Drawfall.Hosting;

/// <summary>
/// Reads the game's own state into a run report: phase, victory, the sections' alive characters, the goal's count and
/// target, coins. A scene without a level reports nulls, content without a wallet null coins.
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
        }

        var sections = runtime.FindAll<SectionManager>();
        if (sections.Count > 0)
        {
            var alive = 0;
            foreach (var section in sections)
                alive += section.AliveCharacters.Count;
            report.CharactersAlive = alive;
        }

        if (runtime.FindFirst<Goal>() is { } goal)
        {
            report.CharactersInGoal = goal.CharacterCounter;
            report.TargetCharacters = goal.TargetCharacterCount;
        }

        report.Coins = runtime.ProjectContainer.TryResolve<PlayerWallet>()?.Coins;
    }
}
