using System.Globalization;
using Engine.Core;
using Engine.Injection;
using Engine.UI;
using Progression;

namespace UI;

/// <summary>
/// The level select's star read-outs: <see cref="caption"/> names the pack (or the two packs) of the page on show with
/// the stars earned in it ("First Lines ★ 7/30") or, for a pack not open yet, its gate ("★ 14 to open"); a
/// catalogue without packs, or an empty page, keeps the caption's own text. <see cref="totalText"/> shows every star
/// earned against all there are. Rewritten only when the page changes.
/// </summary>
public sealed class PackCaption : Component
{
    public Text? caption;
    public Text? totalText;
    public LevelsPanel? levelsPanel;
    public PageSwiper? pageSwiper;

    /// <summary>Caption size for one pack, and for two sharing a page (two lines).</summary>
    public float onePackFontSize = 56f;
    public float twoPackFontSize = 40f;

    [Inject]
    private ProgressManager? progressManager;

    private string ownText = "";
    private int shownPage = -1;

    protected override void Start()
    {
        ownText = caption?.text ?? "";
        if (totalText != null && progressManager?.LevelsData is { } catalogue)
            totalText.text = Stars(progressManager.TotalStars, StarRules.MaxStars * catalogue.Levels.Count);
    }

    protected override void Update()
    {
        var page = pageSwiper?.CurrentPage ?? 1;
        if (page == shownPage || caption == null || levelsPanel == null || progressManager?.LevelsData is not { } catalogue)
            return;
        if (levelsPanel.LevelButtons.Count == 0)
            return;
        shownPage = page;
        Show(caption, catalogue, page);
    }

    // Its own method: the lambda's closure is made on entry to the method that declares what it captures, and Update
    // runs every frame.
    private void Show(Text shown, LevelsData catalogue, int page)
    {
        var packs = PacksOnPage(catalogue, page);
        shown.text = !catalogue.HasPacks || packs.Count == 0 ? ownText : string.Join("\n", packs.Select(p => Line(catalogue, p)));
        shown.fontSize = packs.Count > 1 ? twoPackFontSize : onePackFontSize;
    }

    /// <summary>"★ 7/30".</summary>
    public static string Stars(int have, int of) =>
        ResultStars.FullStar + " " + have.ToString(CultureInfo.InvariantCulture) + "/" + of.ToString(CultureInfo.InvariantCulture);

    private string Line(LevelsData catalogue, LevelPack pack)
    {
        if (!progressManager!.IsPackOpen(pack))
            return pack.PackName + "  " + LevelButton.GateLine(pack.StarsToOpen);
        return pack.PackName + "  " + Stars(progressManager.GetPackStars(pack), StarRules.MaxStars * catalogue.LevelsOf(pack).Count());
    }

    private List<LevelPack> PacksOnPage(LevelsData catalogue, int page)
    {
        var packs = new List<LevelPack>();
        var perPage = levelsPanel!.buttonsPerPage;
        var buttons = levelsPanel.LevelButtons;
        for (var k = (page - 1) * perPage; k < page * perPage && k < buttons.Count; k++)
        {
            if (buttons[k].LevelData is { } level && catalogue.GetPack(level) is { } pack && !packs.Contains(pack))
                packs.Add(pack);
        }

        return packs;
    }
}
