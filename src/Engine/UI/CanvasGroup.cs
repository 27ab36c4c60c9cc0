using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for the whole subtree of its object (its own graphics included): <see cref="alpha"/> multiplies the
/// opacity of everything below; with <see cref="interactable"/> off the selectables below are not interactable; with
/// <see cref="blocksRaycasts"/> off the pointer passes through the graphics below to whatever lies under them.
/// Nested groups combine unless <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;
}
