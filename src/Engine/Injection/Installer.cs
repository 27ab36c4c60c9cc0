using Engine.Core;

namespace Engine.Injection;

/// <summary>
/// A component that binds services while its context is built: after every object of the scene (or of the project
/// file) exists, before anything is injected and before any created or start call. Installers run in creation
/// order; <see cref="Container"/> is the container being built.
/// </summary>
public abstract class Installer : Component
{
    private DiContainer? container;

    protected DiContainer Container => container ?? throw new InvalidOperationException($"{GetType().Name} is not installing.");

    public abstract void InstallBindings();

    internal void Install(DiContainer target)
    {
        container = target;
        try
        {
            InstallBindings();
        }
        finally
        {
            container = null;
        }
    }
}
