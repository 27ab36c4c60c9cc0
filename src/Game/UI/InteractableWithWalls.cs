using Engine.Core;
using Engine.UI;
using Interactables;

namespace UI;

/// <summary>
/// Greys out the button on its object (undo, clear) while the player has no wall standing; a greyed button lets
/// presses through to the board, so a stroke begun on it is drawn instead of swallowed.
/// </summary>
public sealed class InteractableWithWalls : Component
{
    public WallHistory? history;

    private Selectable? button;
    private Graphic? face;

    protected override void Awake()
    {
        button = GetComponent<Selectable>();
        face = button?.TargetGraphic;
    }

    protected override void Update()
    {
        if (button == null || history == null)
            return;
        var any = history.WallsAlive > 0;
        button.Interactable = any;
        if (face != null)
            face.raycastTarget = any;
    }
}
