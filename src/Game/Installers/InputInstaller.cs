/*
 * Binds the InputManager that TouchParticles asks for through injection; an unset field binds
 * nothing.
 */
using Engine.Injection;
using GameInput;

namespace Installers;

/// <summary>Registers the scene's <see cref="InputManager"/>.</summary>
public sealed class InputInstaller : Installer
{
    public InputManager? input;

    public override void InstallBindings()
    {
        if (input != null)
            Container.Bind(input);
    }
}
