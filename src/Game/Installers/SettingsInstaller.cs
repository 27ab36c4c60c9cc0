using Engine.Injection;
using UI;

namespace Installers;

/// <summary>Registers the project's <see cref="GameSettings"/> (the player's volume, screen and motion choices).</summary>
public sealed class SettingsInstaller : Installer
{
    public GameSettings? gameSettings;

    public override void InstallBindings()
    {
        if (gameSettings != null)
            Container.Bind(gameSettings);
    }
}
