/*
 * Listens for presses from start to destruction and answers each with a ray cast from the touched
 * screen point, handing the tap to the object it hits.
 */
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using GameInput;

namespace Interactables;

/// <summary>Turns every press into at most one <see cref="IInteractable.Interact"/>: on the nearest interactable under the finger.</summary>
public sealed class InteractableActivator : Component
{
    private const float MaxReach = 100f;

    public LayerMask interactablesLayerMask;

    [Inject]
    private InputManager? input;

    protected override void Start()
    {
        if (input != null)
            input.OnPressDown += HandlePressDown;
    }

    protected override void OnDestroy()
    {
        // Without this, the input manager's event would keep a reference to the destroyed
        // component and go on calling it.
        if (input != null)
            input.OnPressDown -= HandlePressDown;
    }

    private void HandlePressDown(Vector2 screenPosition)
    {
        if (input == null || !input.TryGetTouchRay(screenPosition, out var ray))
            return;
        if (!PhysicsWorld.Of(Runtime).Raycast(ray.Origin, ray.Direction, out var hit, MaxReach, interactablesLayerMask))
            return;
        // Only the one reported hit counts: if its own object has no interactable, the press does
        // nothing, even with another interactable further along the ray.
        hit.Collider.GameObject.GetComponent<IInteractable>()?.Interact();
    }
}
