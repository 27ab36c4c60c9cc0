using Engine.Injection;
using Level;

namespace Installers;

/// <summary>Registers the level's <see cref="LevelManager"/>; it lives and dies with the level scene.</summary>
public sealed class LevelInstaller : Installer
{
    public LevelManager? levelManager;

    public override void InstallBindings()
    {
        if (levelManager != null)
            Container.Bind(levelManager);
    }
}
