/*
 * Binds the assigned AudioManager for injection, as Door's optional field requests it; an unset
 * field binds nothing.
 */
using Audio;
using Engine.Injection;

namespace Installers;

/// <summary>Registers the project's <see cref="AudioManager"/>.</summary>
public sealed class AudioInstaller : Installer
{
    public AudioManager? audioManager;

    public override void InstallBindings()
    {
        if (audioManager != null)
            Container.Bind(audioManager);
    }
}
