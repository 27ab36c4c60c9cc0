using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace UI;

/// <summary>
/// The page-building steps shared by the level select and the shop: how many pages, the pages side by side in the
/// content the swiper moves (the content widened to hold them all), and buttons made through the container so their
/// injected fields are filled.
/// </summary>
internal static class PageBuilder
{
    /// <summary>(items / perPage) + 1 pages, never the ceiling: a catalogue that fills its pages exactly ends with an empty page.</summary>
    public static int PageCount(int items, int perPage) => (items / perPage) + 1;

    /// <summary><paramref name="perPage"/>, or 1 with a warning naming <paramref name="owner"/> when it is below 1.</summary>
    public static int ValidPerPage(Component owner, int perPage)
    {
        if (perPage >= 1)
            return perPage;
        owner.Log.Warning($"{owner.GetType().Name} '{owner.GameObject.Path}': buttonsPerPage is {perPage}, using 1.");
        return 1;
    }

    /// <summary>Tells the swiper how many pages there are, makes them, and one dot per page with the first marked.</summary>
    public static void BuildPages(Component owner, Template pageTemplate, int numPages, List<GameObject> pages, PageSwiper? swiper, EquipablesProgressionGrid? dots)
    {
        if (swiper != null)
            swiper.TotalPages = numPages;
        SpawnPages(owner, pageTemplate, numPages, pages);
        dots?.SetGrid(numPages);
        dots?.UpdateGridState(0);
    }

    /// <summary>Adds <paramref name="numPages"/> copies of <paramref name="pageTemplate"/> to <paramref name="pages"/>, one page width apart.</summary>
    public static void SpawnPages(Component owner, Template pageTemplate, int numPages, List<GameObject> pages)
    {
        var rect = owner.GetComponent<RectTransform>();
        for (var i = 0; i < numPages; i++)
        {
            var page = owner.Runtime.Instantiate(pageTemplate, owner.GameObject.Scene, owner.Transform);
            if (page == null)
                return;
            var pageSize = page.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
            if (i == 0)
                rect?.SetSize(new Vector2(pageSize.X * numPages, pageSize.Y));
            page.Transform.LocalScale = Vector3.One;
            page.Transform.LocalPosition = new Vector3(pageSize.X * i, 0f, 0f);
            pages.Add(page);
        }
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, injected when there is a container, at scale 1.</summary>
    public static T? SpawnButton<T>(Component owner, DiContainer? container, Template template, Transform parent)
        where T : Component
    {
        var made = container != null
            ? container.Instantiate(template, owner.GameObject.Scene, parent)
            : owner.Runtime.Instantiate(template, owner.GameObject.Scene, parent);
        var button = made?.GetComponent<T>();
        if (button != null)
            made!.Transform.LocalScale = Vector3.One;
        return button;
    }
}
