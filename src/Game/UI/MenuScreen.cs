using Engine.Core;
using Engine.Input;

namespace UI;

/// <summary>
/// The main menu's keyboard and mouse habits. Esc closes the top open panel; with none open it asks before quitting
/// (<see cref="quitPanel"/>). With no panel open, the arrow keys, the mouse wheel and the previous and next buttons turn
/// the level pages. <see cref="Quit"/> ends the game. Panels a screen adds later (the shop) only need to be listed in
/// <see cref="panels"/>.
/// </summary>
public sealed class MenuScreen : Component
{
    public List<MenuPanel> panels = [];

    /// <summary>"Leave the game?"; shown by Esc when no other panel is open.</summary>
    public MenuPanel? quitPanel;

    public PageSwiper? pageSwiper;

    public bool HasOpenPanel => TopOpenPanel() != null;

    public void NextPage()
    {
        if (!HasOpenPanel)
            pageSwiper?.NextPage();
    }

    public void PreviousPage()
    {
        if (!HasOpenPanel)
            pageSwiper?.PreviousPage();
    }

    public void Quit()
    {
        Log.Info("Quit chosen in the main menu.");
        Runtime.Quit();
    }

    protected override void Update()
    {
        var input = InputSystem.Of(Runtime);
        if (input.GetKeyDown(Key.Escape))
        {
            var top = TopOpenPanel();
            if (top != null)
                top.Close();
            else
                quitPanel?.Open();
            return;
        }

        if (HasOpenPanel)
            return;
        if (input.GetKeyDown(Key.Right) || input.MouseWheel < 0f)
            NextPage();
        else if (input.GetKeyDown(Key.Left) || input.MouseWheel > 0f)
            PreviousPage();
    }

    // Asked every frame: no iterator, nothing allocated.
    private MenuPanel? TopOpenPanel()
    {
        MenuPanel? top = null;
        for (var i = 0; i < panels.Count; i++)
            top = Higher(top, panels[i]);
        return Higher(top, quitPanel);
    }

    private static MenuPanel? Higher(MenuPanel? top, MenuPanel? panel) =>
        panel != null && !panel.IsDestroyed && panel.IsOpen && (top == null || panel.OpenOrder > top.OpenOrder) ? panel : top;
}
