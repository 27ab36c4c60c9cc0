namespace Interactables;

/// <summary>Something the player can tap. <see cref="Interact"/> raises <see cref="OnInteracted"/> (when it has listeners) with itself.</summary>
public interface IInteractable
{
    event Action<IInteractable>? OnInteracted;

    void Interact();
}
