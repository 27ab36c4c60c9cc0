using Engine.Core;
using Engine.Persistence;

namespace Drawfall.Hosting;

/// <summary>Hands the platform's services (settings store, developer mode) to the runtime before the project context is built.</summary>
internal static class GameServices
{
    public static void Install(GameBoot boot, LaunchOptions options)
    {
        boot.Runtime.ProjectContainer.Bind(new DeveloperMode(options.Dev, boot.DataDir));
        if (boot.Store != null)
            boot.Runtime.ProjectContainer.Bind<SettingsStore>(boot.Store);
    }
}
