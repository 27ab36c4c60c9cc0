/*
 * Subscribes to the injected InputManager in Start and unsubscribes in OnDestroy; each press
 * becomes a camera ray that places the particle system before it emits.
 */
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Particles;
using GameInput;

namespace FX;

/// <summary>Emits particles under the finger at every press, on the plane z = -<see cref="emitZPosition"/>.</summary>
public sealed class TouchParticles : Component
{
    public ParticleSystem? particles;
    public float emitZPosition = -2f;
    public int emitCount = 1;

    [Inject]
    private InputManager? input;

    protected override void Start()
    {
        if (input != null)
            input.OnPressDown += HandlePressDown;
    }

    protected override void OnDestroy()
    {
        if (input != null)
            input.OnPressDown -= HandlePressDown;
    }

    private void HandlePressDown(Vector2 screenPosition)
    {
        if (particles == null || input == null || !input.TryGetTouchRay(screenPosition, out var ray))
            return;
        // Solves origin.Z + t * direction.Z = -emitZPosition: from z = -10 with direction.Z = 1
        // and the default -2, t = 12 and z = 2. A ray parallel to the plane uses its origin.
        var t = ray.Direction.Z == 0f ? 0f : (-ray.Origin.Z - emitZPosition) / ray.Direction.Z;
        particles.Transform.Position = ray.Origin + (ray.Direction * t);
        particles.Emit(emitCount);
    }
}
