using Engine.Core;

namespace UI;

/// <summary>A selectable look with no action of its own; its owner reacts through <see cref="ButtonBase.OnButtonSubmitted"/>.</summary>
public sealed class DefaultSkinButton : ButtonBase
{
    public GameObject? selectedPanel;

    public GameObject? unselectedPanel;

    /// <summary>Whether the selected look is showing; setting it shows one look and hides the other.</summary>
    public bool IsSelected
    {
        get => selectedPanel != null && selectedPanel.ActiveInHierarchy;
        set
        {
            selectedPanel?.SetActive(value);
            unselectedPanel?.SetActive(!value);
        }
    }

    protected override void OnSubmitActions()
    {
    }
}
