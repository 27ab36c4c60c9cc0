using Engine.Core;
using Engine.Injection;
using Engine.Scenes;
using Progression;

namespace UI;

/// <summary>
/// Builds the level select when it starts: pages of <see cref="buttonsPerPage"/> level buttons, one button per catalogue
/// level in play order, side by side in the content that the page swiper moves, and one page dot per page. There are
/// (levels / buttonsPerPage) + 1 pages, so a catalogue that fills its pages exactly ends with an empty page. Each page
/// arranges its own buttons. Built once; the menu scene is loaded afresh to show new progress. It opens on the page of
/// the level just played (back from a level), else on the page of the next level to play.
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

    [Inject(Optional = true)]
    private SceneLoader? sceneLoader;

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

        buttonsPerPage = PageBuilder.ValidPerPage(this, buttonsPerPage);
        numPages = PageBuilder.PageCount(levels.Count, buttonsPerPage);
        PageBuilder.BuildPages(this, pageTemplate, numPages, pages, pageSwiper, progressionGrid);
        SpawnButtons(levels);
        var next = MarkNextLevel();
        var played = levelButtons.FindIndex(b => b.LevelData != null && b.LevelData.LevelID == sceneLoader?.LastLevel?.LevelID);
        var shown = played >= 0 ? played : next;
        if (shown >= 0)
            pageSwiper?.ShowPage((shown / buttonsPerPage) + 1);
    }

    /// <summary>Marks the first unlocked level not cleared yet (breathing, and played by Enter); returns its index or -1.</summary>
    private int MarkNextLevel()
    {
        for (var k = 0; k < levelButtons.Count; k++)
        {
            var button = levelButtons[k];
            var id = button.LevelData?.LevelID;
            if (!button.IsUnlocked || id == null || progressManager?.GetLevelInfo(id)?.IsLevelCleared == true)
                continue;
            button.MarkAsNext();
            return k;
        }

        return -1;
    }

    private void SpawnButtons(IReadOnlyList<LevelData> levels)
    {
        for (var k = 0; k < levels.Count; k++)
        {
            var page = k / buttonsPerPage;
            if (page >= pages.Count)
                return;
            var button = PageBuilder.SpawnButton<LevelButton>(this, container, levelButtonTemplate!, pages[page].Transform);
            if (button == null)
                continue;
            button.SetUpButton(levels[k]);
            levelButtons.Add(button);
        }
    }
}
