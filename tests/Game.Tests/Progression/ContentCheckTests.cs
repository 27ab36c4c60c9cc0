/*
 * Runs the content check command on a copy of the game's content and compares the lines it prints.
 * Small helpers assemble catalogue JSON as text, so that a test can also write entries a typed
 * model would not allow. The tests cover three cases: untouched content gives a single summary
 * line, a catalogue with a mistake gives a line naming the file and the entry, and stored
 * solutions are measured against ink pars and pack gates. Each test instance has its own copy,
 * removed by Dispose.
 */
using System.Text.Json;
using Drawfall.Hosting;

namespace Game.Tests.Progression;

public sealed class ContentCheckTests : IDisposable
{
    private const string Levels = "catalogues/levels.json";
    private const string Items = "catalogues/equipables.json";

    private readonly ContentCopy content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Returns the exit code and the output split into lines, so that tests can compare whole
    /// lines. Dropping empty entries removes the one left after the last line break.
    /// </summary>
    private (int Code, string[] Lines) Check()
    {
        var output = new StringWriter();
        var code = ContentCheckCommand.Run(new LaunchOptions { ContentDir = content.Path }, output, TextWriter.Null);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private static string LevelList(params string[] entries) => "{ \"levels\": [" + string.Join(',', entries) + "] }";

    private static string Level(string id, string scene, bool unlocked = false) =>
        $"{{ \"levelID\": \"{id}\", \"levelSceneName\": \"{scene}\", \"startUnlocked\": {(unlocked ? "true" : "false")} }}";

    /// <summary>
    /// The packs arrive as text already joined with commas, while the level entries are joined
    /// here.
    /// </summary>
    private static string PackedList(string packs, params string[] entries) =>
        "{ \"packs\": [" + packs + "], \"levels\": [" + string.Join(',', entries) + "] }";

    private static string Pack(string name, int starsToOpen) => $"{{ \"packName\": \"{name}\", \"starsToOpen\": {starsToOpen} }}";

    /// <summary>
    /// The ID doubles as the scene name, so it has to match a file in scenes, or the check reports
    /// a missing scene as well.
    /// </summary>
    private static string InPack(string id, string pack, bool unlocked = false) =>
        $"{{ \"levelID\": \"{id}\", \"levelSceneName\": \"{id}\", \"startUnlocked\": {(unlocked ? "true" : "false")}, \"pack\": \"{pack}\" }}";

    /// <summary>
    /// One level can earn at most three stars, so with a single level in A the gate of 3 on B can
    /// just be met and adds no problem of its own.
    /// </summary>
    private static readonly string TwoPacks = Pack("A", 0) + "," + Pack("B", 3);

    private static string ItemList(params string[] entries) => "{ \"items\": [" + string.Join(',', entries) + "] }";

    private static string Item(string kind, string id) => $"{{ \"kind\": \"{kind}\", \"uniqueID\": \"{id}\", \"itemPrice\": 0 }}";

    /// <summary>
    /// The check insists on both default items, so most item lists below begin with this pair. That
    /// keeps a missing default from adding a second problem, and puts the faulty entry at items[2].
    /// </summary>
    private static readonly string DefaultSkin = Item("characterSkin", "Equipable_Default_Skin");
    private static readonly string DefaultCeleb = Item("characterCelebration", "Equipable_Default_Celebration");

    [Fact]
    public void Good_content_ends_with_one_summary_line_counting_scenes_levels_and_items()
    {
        // The expected counts are taken from the content itself, so adding a scene, level or item
        // doesn't break the test.
        var scenes = Directory.GetFiles(Path.Combine(content.Path, "scenes"), "*.json").Length;
        using var levels = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Path, Levels)));
        using var items = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Path, Items)));
        var kinds = items.RootElement.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("kind").GetString()).ToList();

        var (code, lines) = Check();

        Assert.Equal(0, code);
        var expected = $"content OK: {scenes} scenes, {levels.RootElement.GetProperty("levels").GetArrayLength()} levels in {levels.RootElement.GetProperty("packs").GetArrayLength()} packs, "
            + $"{kinds.Count(k => k == "characterSkin")} skins, {kinds.Count(k => k == "characterCelebration")} celebrations";
        Assert.Equal([expected], lines);
        // The counts above would agree even for a nearly empty catalogue, so this sets a floor of
        // eight skins and four celebrations.
        Assert.True(kinds.Count(k => k == "characterSkin") >= 8 && kinds.Count(k => k == "characterCelebration") >= 4);
    }

    /// <summary>
    /// Each row holds the catalogue to replace, its new text and one full line the check must
    /// print. Entries count from 0. Messages with "couldn't be loaded" come from reading the file,
    /// as with a wrong type or an unknown key; the others come from rules applied to a catalogue
    /// that did load. In the row with packs A, B, A, the third level returns to A after B, so
    /// levels[2] is reported. The default celebration's ID given to a skin still counts as missing,
    /// because the kind must match too.
    /// </summary>
    public static TheoryData<string, string, string> BadCatalogues => new()
    {
        {
            Levels, LevelList(Level("Level_01", "Level_01", true), Level("Level_01", "Fixture_Win")),
            "catalogues/levels.json: levels[1]: levelID: duplicate ID \"Level_01\" (already levels[0])"
        },
        {
            Levels, LevelList(Level("Level_01", "Level_01", true), Level("Level_99", "Level_99")),
            "catalogues/levels.json: levels[1]: levelSceneName: no scene \"Level_99\" (expected scenes/Level_99.json)"
        },
        {
            Levels, LevelList(Level("Level_01", "Level_01")),
            "catalogues/levels.json: no level is unlocked at start (set \"startUnlocked\": true on the first)"
        },
        {
            Levels, "{ \"levels\": [ { \"levelID\": \"Level_01\", \"levelSceneName\": \"Level_01\", \"startUnlocked\": \"yes\" } ] }",
            "catalogues/levels.json: asset \"catalogues/levels.json\" couldn't be loaded: levels[0]: \"startUnlocked\" must be true or false"
        },
        {
            Levels, PackedList(TwoPacks, InPack("Level_01", "A", true), InPack("Level_02", "C")),
            "catalogues/levels.json: levels[1]: pack: unknown pack \"C\" (the packs are \"A\", \"B\")"
        },
        {
            Levels, PackedList(TwoPacks, InPack("Level_01", "A", true), Level("Level_02", "Level_02")),
            "catalogues/levels.json: levels[1]: pack: names no pack (every level needs \"pack\" when the catalogue lists packs)"
        },
        {
            Levels, LevelList(Level("Level_01", "Level_01", true), InPack("Level_02", "A")),
            "catalogues/levels.json: levels[1]: pack: names the pack \"A\" but the catalogue has no \"packs\" list"
        },
        {
            Levels, PackedList(TwoPacks, InPack("Level_01", "A", true), InPack("Level_02", "B"), InPack("Level_03", "A")),
            "catalogues/levels.json: levels[2]: pack: the levels of pack \"A\" are not contiguous (\"B\" comes between them)"
        },
        {
            Levels, PackedList(TwoPacks, InPack("Level_01", "B", true), InPack("Level_02", "A")),
            "catalogues/levels.json: levels[1]: pack: pack \"A\" comes after \"B\" here but before it in \"packs\""
        },
        {
            Levels, PackedList(TwoPacks + "," + Pack("C", 0), InPack("Level_01", "A", true), InPack("Level_02", "B")),
            "catalogues/levels.json: packs[2]: pack \"C\" has no level"
        },
        {
            Levels, PackedList(Pack("A", 0) + "," + Pack("A", 0), InPack("Level_01", "A", true)),
            "catalogues/levels.json: packs[1]: packName: duplicate pack \"A\" (already packs[0])"
        },
        {
            // One level before the gate gives at most three stars.
            Levels, PackedList(Pack("A", 0) + "," + Pack("B", 4), InPack("Level_01", "A", true), InPack("Level_02", "B")),
            "catalogues/levels.json: packs[1]: starsToOpen: pack \"B\" needs 4 stars but the levels before it give at most 3"
        },
        {
            Levels, PackedList(Pack("A", 1), InPack("Level_01", "A", true)),
            "catalogues/levels.json: packs[0]: starsToOpen: pack \"A\" needs 1 stars but the levels before it give at most 0"
        },
        {
            Levels, "{ \"levels\": [ { \"levelID\": \"Level_01\", \"levelSceneName\": \"Level_01\", \"startUnlocked\": true, \"inkPar\": -1 } ] }",
            "catalogues/levels.json: levels[0]: inkPar: the ink par -1 is below 0"
        },
        {
            Levels, "{ \"levels\": [ { \"levelID\": \"Level_01\", \"levelSceneName\": \"Level_01\", \"inkPar\": \"short\" } ] }",
            "catalogues/levels.json: asset \"catalogues/levels.json\" couldn't be loaded: levels[0]: \"inkPar\" must be a number"
        },
        {
            Levels, "{ \"pack\": [], \"levels\": [] }",
            "catalogues/levels.json: asset \"catalogues/levels.json\" couldn't be loaded: unknown key \"pack\" (expected only \"levels\", \"packs\")"
        },
        {
            Items, ItemList(DefaultSkin, DefaultCeleb, Item("hat", "Hat_Top")),
            "catalogues/equipables.json: asset \"catalogues/equipables.json\" couldn't be loaded: items[2]: unknown item kind \"hat\" (expected characterSkin or characterCelebration)"
        },
        {
            Items, ItemList(DefaultSkin, DefaultCeleb, Item("characterSkin", "Equipable_Default_Skin")),
            "catalogues/equipables.json: items[2]: uniqueID: duplicate ID \"Equipable_Default_Skin\" (already items[0])"
        },
        {
            Items, ItemList(DefaultSkin, Item("characterSkin", "Equipable_Default_Celebration")),
            "catalogues/equipables.json: the default item \"Equipable_Default_Celebration\" (EquipableDataCelebration) is missing"
        },
        {
            Items, ItemList(DefaultSkin, DefaultCeleb, "{ \"kind\": \"characterSkin\", \"uniqueID\": \"Skin_X\", \"price\": 5 }"),
            "catalogues/equipables.json: asset \"catalogues/equipables.json\" couldn't be loaded: items[2]: unknown key \"price\""
        },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_catalogue_mistake_is_named_and_fails_the_check(string file, string text, string problem)
    {
        // Replaces this one catalogue; the other one and the scenes stay as copied, so they add no
        // problems of their own.
        content.Write(file, text);

        var (code, lines) = Check();

        Assert.Equal(1, code);
        // Looks for the line among all of them, since one mistake can break more than one rule.
        // The last line is the summary with the number of problems.
        Assert.Contains(problem, lines);
        Assert.EndsWith($"problem(s) in {content.Path}", lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The gate on B passes the plain rule, as one level could give three stars. The stored
    /// solution of Level_01 misses the par of 1, however, and so earns only two, which leaves B
    /// shut for a player who follows it. The par is spliced in before the closing brace, because
    /// InPack doesn't write one.
    /// </summary>
    [Fact]
    public void Stored_solutions_must_keep_within_their_par_and_earn_the_stars_that_open_each_pack()
    {
        // Level_01's solution draws wall and saves everyone; Level_02's draws nothing.
        content.Write(Levels, PackedList(
            Pack("A", 0) + "," + Pack("B", 3),
            InPack("Level_01", "A", true).Replace(" }", ", \"inkPar\": 1 }", StringComparison.Ordinal),
            InPack("Level_02", "B")));

        var (code, lines) = Check();

        Assert.Equal(1, code);
        // Only the start and end are compared, so the amount of ink drawn can change with the
        // stored solution.
        Assert.Contains(lines, l => l.StartsWith("catalogues/levels.json: Level_01: inkPar: level Level_01: its stored solution draws ", StringComparison.Ordinal)
            && l.EndsWith(" of ink, over the par 1", StringComparison.Ordinal));
        Assert.Contains("catalogues/levels.json: packs[1]: starsToOpen: pack \"B\" needs 3 stars but the stored solutions of the levels before it earn 2", lines);
        // Two problems and the summary: nothing else may be reported, not even for Level_02, which
        // has no par.
        Assert.Equal(3, lines.Length);
    }
}
