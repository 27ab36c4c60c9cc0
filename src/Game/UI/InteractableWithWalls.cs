using Engine.Core;
using Engine.UI;
using Interactables;

namespace UI;

/// <summary>Greys out the button on its object (undo, clear) while the player has no wall standing.</summary>
public sealed class InteractableWithWalls : Component
{
    public WallHistory? history;

    private Selectable? button;

    protected override void Awake() => button = GetComponent<Selectable>();

    protected override void Update()
    {
        if (button != null && history != null)
            button.Interactable = history.WallsAlive > 0;
    }
}
