using Engine.Core;
using Progression;

namespace UI;

/// <summary>The moves out of a level that the HUD and the results screen share.</summary>
public static class LevelNavigation
{
    /// <summary>
    /// Asks the loader for the level after <paramref name="current"/>; after the last level nothing is loaded. A next
    /// level in a pack the player has not opened yet leads to the level select instead, which shows the pack's gate.
    /// </summary>
    public static void LoadNext(SceneLoader? sceneLoader, ProgressManager? progressManager, LevelData? current, Logger log)
    {
        if (current == null)
        {
            log.Warning("This scene is not a level of the catalogue; there is no next level to load.");
            return;
        }

        var next = progressManager?.GetNextLevelData(current.LevelID);
        if (next == null)
            return;
        if (progressManager != null && !progressManager.IsLevelPlayable(next))
        {
            log.Info($"Level {next.LevelID} is in a pack that is not open yet; back to the level select.");
            sceneLoader?.LoadMainMenu();
            return;
        }

        sceneLoader?.LoadLevel(next);
    }

    public static void LoadMainMenu(SceneLoader? sceneLoader) => sceneLoader?.LoadMainMenu();
}
