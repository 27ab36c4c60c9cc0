using Engine.Content;
using Engine.Scenes;
using MetaGame;
using Progression;

namespace Drawfall.Hosting;

/// <summary>
/// The checks of the two catalogues that the content loader cannot make alone: levels name existing scenes, IDs
/// are unique, a level is playable on a fresh install, the packs are sound (<see cref="PackCheck"/>), the item kinds are known and the default items exist.
/// </summary>
public sealed class CatalogueCheck
{
    private readonly ContentLoader content;
    private readonly bool onlyPresent;
    private readonly List<ContentProblem> problems = [];
    private readonly List<ContentProblem> unusable = [];

    private CatalogueCheck(ContentLoader content, bool onlyPresent)
    {
        this.content = content;
        this.onlyPresent = onlyPresent;
    }

    /// <summary>Problems the game can play with: a lookup takes the first match, a bad level or item fails alone.</summary>
    public IReadOnlyList<ContentProblem> Problems => problems;

    /// <summary>Problems that leave a catalogue unusable: it can't be read, or it lists no level.</summary>
    public IReadOnlyList<ContentProblem> Unusable => unusable;

    /// <summary>Every problem, the unusable ones first.</summary>
    public IReadOnlyList<ContentProblem> All => [.. unusable, .. problems];

    /// <summary>
    /// Stays 0 when the levels catalogue cannot be loaded, as the two counts below do for the
    /// equipables.
    /// </summary>
    public int Levels { get; private set; }

    /// <summary>Packs of the level catalogue (a catalogue without packs is one unnamed pack).</summary>
    public int Packs { get; private set; }

    public int Skins { get; private set; }

    public int Celebrations { get; private set; }

    /// <param name="content">The opened content.</param>
    /// <param name="onlyPresent">Skip a catalogue whose file is absent (content folders made for tests), rather than report it.</param>
    public static CatalogueCheck Run(ContentLoader content, bool onlyPresent = false)
    {
        var check = new CatalogueCheck(content, onlyPresent);
        check.CheckLevels();
        check.CheckEquipables();
        return check;
    }

    private void CheckLevels()
    {
        const string file = LevelsCatalogueFile.ContentPath;
        if (Absent(file))
            return;
        if (!content.Assets.TryLoad<LevelsData>(file, out var catalogue, out var error))
        {
            unusable.Add(new ContentProblem(file, "", "", error));
            return;
        }

        var levels = catalogue.Levels;
        Levels = levels.Count;
        Packs = catalogue.Packs.Count;
        for (var i = 0; i < levels.Count; i++)
        {
            var where = $"levels[{i}]";
            if (levels[i].LevelID.Length == 0)
                problems.Add(new ContentProblem(file, where, "levelID", "the level ID is empty"));
            if (!content.Runtime.Scenes.Contains(levels[i].SceneName))
                problems.Add(new ContentProblem(file, where, "levelSceneName", $"no scene \"{levels[i].SceneName}\" (expected scenes/{levels[i].SceneName}.json)"));
        }

        ReportDuplicates(file, "levels", "levelID", levels.Select(l => l.LevelID).ToList());
        problems.AddRange(PackCheck.Run(file, catalogue));
        if (levels.Count == 0)
            unusable.Add(new ContentProblem(file, "", "", "the catalogue lists no level"));
        else if (!levels.Any(l => l.StartUnlocked))
            problems.Add(new ContentProblem(file, "", "", "no level is unlocked at start (set \"startUnlocked\": true on the first)"));
    }

    private void CheckEquipables()
    {
        const string file = EquipablesCatalogueFile.ContentPath;
        if (Absent(file))
            return;
        if (!content.Assets.TryLoad<List<EquipableDataBase>>(file, out var items, out var error))
        {
            unusable.Add(new ContentProblem(file, "", "", error));
            return;
        }

        Skins = items.Count(i => i is EquipableDataCharacterSkin);
        Celebrations = items.Count(i => i is EquipableDataCelebration);
        ReportDuplicates(file, "items", "uniqueID", items.Select(i => i.ID).ToList());
        var defaults = new EquipablesManager();
        RequireDefault<EquipableDataCharacterSkin>(file, items, defaults.DefaultSkinID);
        RequireDefault<EquipableDataCelebration>(file, items, defaults.DefaultCelebID);
    }

    private bool Absent(string file) =>
        onlyPresent && !File.Exists(Path.Combine(content.Root, file)) && !Directory.Exists(Path.Combine(content.Root, file));

    private void RequireDefault<T>(string file, List<EquipableDataBase> items, string id)
        where T : EquipableDataBase
    {
        // Type and ID must match on the same item: a celebration that carries the default skin's
        // ID does not satisfy the skin check.
        if (!items.Any(i => i is T && i.ID == id))
            problems.Add(new ContentProblem(file, "", "", $"the default item \"{id}\" ({typeof(T).Name}) is missing"));
    }

    private void ReportDuplicates(string file, string list, string key, List<string> ids)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            // IndexOf finds the earliest equal ID, compared case-sensitively, so the first holder
            // is not reported. For a, b, a the entry at 2 finds 0 and is reported as a duplicate
            // of [0]; a third a would point to [0] as well.
            var first = ids.IndexOf(ids[i]);
            if (first < i)
                problems.Add(new ContentProblem(file, $"{list}[{i}]", key, $"duplicate ID \"{ids[i]}\" (already {list}[{first}])"));
        }
    }
}
