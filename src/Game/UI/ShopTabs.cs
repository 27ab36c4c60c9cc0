using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>
/// Tabs of the shop: <see cref="ShowTab"/> shows one of <see cref="pages"/> (one per kind of item) and hides the
/// others, and colours the tab images. The first tab shows when the component starts.
/// </summary>
public sealed class ShopTabs : Component
{
    public List<GameObject> pages = [];

    /// <summary>The tab buttons' images, in the order of <see cref="pages"/>.</summary>
    public List<Image> tabImages = [];

    public Color selectedColor = Color.White;

    public Color unselectedColor = new(1f, 1f, 1f, 0.55f);

    public int CurrentTab { get; private set; }

    public void ShowTab(int index)
    {
        if (index < 0 || index >= pages.Count)
        {
            Log.Warning($"ShopTabs '{GameObject.Path}' has no tab {index} ({pages.Count} tabs).");
            return;
        }

        CurrentTab = index;
        for (var i = 0; i < pages.Count; i++)
            pages[i]?.SetActive(i == index);
        for (var i = 0; i < tabImages.Count; i++)
        {
            if (tabImages[i] != null)
                tabImages[i].color = i == index ? selectedColor : unselectedColor;
        }
    }

    protected override void Start() => ShowTab(CurrentTab);
}
