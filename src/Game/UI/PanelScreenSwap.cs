using Engine.Core;

namespace UI;

/// <summary>
/// Turns a panel into a screen of its own: while <see cref="panel"/> is open, <see cref="hiddenWhileOpen"/> are hidden
/// and <see cref="shownWhileOpen"/> are shown (the shop hides the main menu's canvas and shows its 3D preview stage,
/// which the menu's interface would otherwise cover), and the other way round when it closes.
/// </summary>
public sealed class PanelScreenSwap : Component
{
    public MenuPanel? panel;

    public List<GameObject> hiddenWhileOpen = [];

    public List<GameObject> shownWhileOpen = [];

    protected override void Start()
    {
        if (panel == null)
            return;
        panel.OnVisibilityChanged += HandleVisibilityChanged;
        HandleVisibilityChanged(panel);
    }

    protected override void OnDestroy()
    {
        if (panel != null)
            panel.OnVisibilityChanged -= HandleVisibilityChanged;
    }

    private void HandleVisibilityChanged(MenuPanel changed)
    {
        var open = changed.IsOpen;
        foreach (var obj in hiddenWhileOpen)
            obj?.SetActive(!open);
        foreach (var obj in shownWhileOpen)
            obj?.SetActive(open);
    }
}
