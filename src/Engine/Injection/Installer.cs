using Engine.Core;

namespace Engine.Injection;

/// <summary>
/// A component that binds services while its context is built: after every object of the scene (or of the project
/// file) exists, before anything is injected and before any created or start call.
/// Installers run in hierarchy order.
/// </summary>
public abstract class Installer : Component
{
    public abstract void InstallBindings(DiContainer container);
}
