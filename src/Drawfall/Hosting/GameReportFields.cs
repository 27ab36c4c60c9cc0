using Engine.Core;
using Level;

namespace Drawfall.Hosting;

/// <summary>Reads the game's own state into a run report; a scene without a level reports nulls.</summary>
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
    }
}
