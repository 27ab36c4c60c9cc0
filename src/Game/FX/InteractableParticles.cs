/*
 * Looks up an IInteractable on the chosen object once, in Start, and subscribes to it, so each
 * OnInteracted it raises plays the particles.
 */
using Engine.Core;
using Engine.Particles;
using Interactables;

namespace FX;

/// <summary>Plays a particle effect whenever a chosen interactable is used.</summary>
public sealed class InteractableParticles : Component
{
    public ParticleSystem? particles;
    public GameObject? interactableObject;

    protected override void Start()
    {
        var interactable = interactableObject?.GetComponent<IInteractable>();
        if (interactable == null)
        {
            // Reached when the field is unset or its object has no IInteractable; nothing is
            // subscribed.
            interactableObject = null;
            return;
        }

        interactable.OnInteracted += HandleOnInteracted;
    }

    private void HandleOnInteracted(IInteractable interactable) => particles?.Play();
}
