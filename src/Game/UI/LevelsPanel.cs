using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Progression;

namespace UI;

/// <summary>
/// Builds the level select when it starts: pages of <see cref="buttonsPerPage"/> level buttons, one button per catalogue
/// level in play order, side by side in the content that the page swiper moves, and one page dot per page. There are
/// (levels / buttonsPerPage) + 1 pages, so a catalogue that fills its pages exactly ends with an empty page. Each page
/// arranges its own buttons. Built once; the menu scene is loaded afresh to show new progress.
/// </summary>
public sealed class LevelsPanel : Component
{
    public Template? levelButtonTemplate;

    public Template? pageTemplate;

    public PageSwiper? pageSwiper;

    public int buttonsPerPage = 12;

    public EquipablesProgressionGrid? progressionGrid;

    [Inject]
    private ProgressManager? progressManager;

    [Inject]
    private DiContainer? container;

    private readonly List<GameObject> pages = [];
    private readonly List<LevelButton> levelButtons = [];
    private int numPages;

    public IReadOnlyList<GameObject> Pages => pages;

    public IReadOnlyList<LevelButton> LevelButtons => levelButtons;

    public int NumPages => numPages;

    protected override void Start()
    {
        var levels = progressManager?.LevelsData?.Levels;
        if (levels == null || pageTemplate == null || levelButtonTemplate == null)
        {
            Log.Error($"LevelsPanel '{GameObject.Path}' needs the level catalogue, a page template and a button template; no levels shown.");
            return;
        }

        if (buttonsPerPage < 1)
        {
            Log.Warning($"LevelsPanel '{GameObject.Path}': buttonsPerPage is {buttonsPerPage}, using 1.");
            buttonsPerPage = 1;
        }

        numPages = (levels.Count / buttonsPerPage) + 1;
        if (pageSwiper != null)
            pageSwiper.TotalPages = numPages;
        SpawnPages();
        progressionGrid?.SetGrid(numPages);
        progressionGrid?.UpdateGridState(0);
        SpawnButtons(levels);
    }

    private void SpawnPages()
    {
        var rect = GetComponent<RectTransform>();
        for (var i = 0; i < numPages; i++)
        {
            var page = Runtime.Instantiate(pageTemplate!, GameObject.Scene, Transform);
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

    private void SpawnButtons(IReadOnlyList<LevelData> levels)
    {
        for (var k = 0; k < levels.Count; k++)
        {
            var page = k / buttonsPerPage;
            if (page >= pages.Count)
                return;
            var made = container != null
                ? container.Instantiate(levelButtonTemplate!, GameObject.Scene, pages[page].Transform)
                : Runtime.Instantiate(levelButtonTemplate!, GameObject.Scene, pages[page].Transform);
            var button = made?.GetComponent<LevelButton>();
            if (button == null)
                continue;
            made!.Transform.LocalScale = Vector3.One;
            button.SetUpButton(levels[k]);
            levelButtons.Add(button);
        }
    }
}
