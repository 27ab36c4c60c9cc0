using Engine.Persistence;

namespace Drawfall.Hosting;

/// <summary>
/// Whether the window is multisampled (4x). The window's sampling is fixed when it opens, so the choice is read at
/// start: --msaa on|off decides and is kept in the settings store for later runs; without it the stored choice holds,
/// and without one it is <see cref="Default"/>.
/// </summary>
public static class AntialiasingSetting
{
    public const string KEY = "Settings_Antialiasing";

    /// <summary>
    /// Off: measured on Mesa's software GL (the slowest renderer the game meets), the first level's frame took a median
    /// 29 ms of wall time with 4x multisampling against 16.6 ms (the 60 fps cap) without, so it would drop below 60 fps
    /// there; on a GPU it is nearly free and players can turn it on (--msaa on keeps it on).
    /// </summary>
    public const bool Default = false;

    public static bool Resolve(bool? asked, SettingsStore? store)
    {
        if (asked is { } choice)
        {
            store?.SetInt(KEY, choice ? 1 : 0);
            return choice;
        }

        return store == null ? Default : store.GetInt(KEY, Default ? 1 : 0) != 0;
    }
}
