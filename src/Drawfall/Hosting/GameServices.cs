using Engine.Core;
using Engine.Persistence;
using Engine.Scenes;
using Progression;

namespace Drawfall.Hosting;

/// <summary>
/// Hands the platform's services (settings store, developer mode, the content's assets, this sitting's lost tries)
/// to the runtime before the project context is built.
/// </summary>
internal static class GameServices
{
    public static void Install(GameBoot boot, LaunchOptions options)
    {
        boot.Runtime.ProjectContainer.Bind(new DeveloperMode(options.Dev, boot.DataDir));
        boot.Runtime.ProjectContainer.Bind(boot.Content.Assets);
        boot.Runtime.ProjectContainer.Bind(new SessionTries());
        var playerLevels = new Editor.PlayerLevels(boot.Runtime, boot.Content, boot.DataDir);
        boot.Runtime.ProjectContainer.Bind(playerLevels);
        if (options.Watch)
            Editor.LevelWatch.Install(boot.Runtime, boot.Content, playerLevels);
        if (boot.Store != null)
            boot.Runtime.ProjectContainer.Bind<SettingsStore>(boot.Store);
    }
}
