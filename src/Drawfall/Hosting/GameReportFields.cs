using Economy;
using Engine.Core;
using Level;

namespace Drawfall.Hosting;

/// <summary>Reads the game's own state into a run report; a scene without a level reports nulls, content without a wallet null coins.</summary>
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

        report.Coins = runtime.ProjectContainer.TryResolve<PlayerWallet>()?.Coins;
    }
}
