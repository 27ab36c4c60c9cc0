using Engine.Persistence;

namespace Drawfall.Hosting;

/// <summary>Hands the platform's services (settings store, physics layers, asset loaders) to the runtime before the project context is built.</summary>
internal static class GameServices
{
    public static void Install(GameBoot boot, DeveloperMode developerMode)
    {
        if (boot.Store != null)
            boot.Runtime.ProjectContainer.Bind<SettingsStore>(boot.Store);
        boot.Runtime.ProjectContainer.Bind<DeveloperMode>(developerMode);
    }
}
