/*
 * Puts the progress manager and the scene loader into the injection container; an unset field is
 * skipped without an error and does not affect the other.
 */
using Engine.Injection;
using Progression;

namespace Installers;

/// <summary>Registers the project's <see cref="ProgressManager"/>, then its <see cref="SceneLoader"/>.</summary>
public sealed class ProgressInstaller : Installer
{
    public ProgressManager? progressManager;
    public SceneLoader? sceneLoader;

    public override void InstallBindings()
    {
        if (progressManager != null)
            Container.Bind(progressManager);
        if (sceneLoader != null)
            Container.Bind(sceneLoader);
    }
}
