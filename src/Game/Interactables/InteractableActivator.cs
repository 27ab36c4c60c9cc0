using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using GameInput;

namespace Interactables;

/// <summary>
/// Turns every press into at most one <see cref="IInteractable.Interact"/>: on the nearest interactable under the
/// finger. A press that finds none is told through <see cref="OnPressMissed"/>.
/// </summary>
public sealed class InteractableActivator : Component
{
    private const float MaxReach = 100f;

    public LayerMask interactablesLayerMask;

    /// <summary>Raised with the screen position of a press that reached nothing to draw on or tap.</summary>
    public event Action<Vector2>? OnPressMissed;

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
        var interactable = PhysicsWorld.Of(Runtime).Raycast(ray.Origin, ray.Direction, out var hit, MaxReach, interactablesLayerMask)
            ? hit.Collider.GameObject.GetComponent<IInteractable>()
            : null;
        if (interactable == null)
            OnPressMissed?.Invoke(screenPosition);
        else
            interactable.Interact();
    }
}
