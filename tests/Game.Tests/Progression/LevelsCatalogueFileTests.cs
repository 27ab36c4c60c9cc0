/*
 * Checks what LevelsCatalogueFile.Read makes of catalogue text. Each test passes JSON to the Read
 * helper, which writes it to a file in a temporary folder and parses it back through the real
 * reader. The two cases are a catalogue with no pack list and one whose levels name their packs.
 * The folder belongs to the test object and is disposed with it.
 */
using Progression;

namespace Game.Tests.Progression;

public sealed class LevelsCatalogueFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private LevelsData Read(string text)
    {
        var path = Path.Combine(folder.Path, "levels.json");
        File.WriteAllText(path, text);
        return LevelsCatalogueFile.Read(path);
    }

    [Fact]
    public void A_catalogue_without_packs_is_one_unnamed_pack_with_no_gate()
    {
        var catalogue = Read("""{ "levels": [ { "levelID": "A", "levelSceneName": "A" }, { "levelID": "B", "levelSceneName": "B" } ] }""");

        Assert.False(catalogue.HasPacks);
        var pack = Assert.Single(catalogue.Packs);
        Assert.Equal(0, pack.StarsToOpen);
        // The single pack is made by the reader, so HasPacks stays false although Packs holds one
        // entry that GetPack returns for both levels.
        Assert.All(catalogue.Levels, l => Assert.Same(pack, catalogue.GetPack(l)));
        Assert.Equal(2, catalogue.LevelsOf(pack).Count());
        Assert.All(catalogue.Levels, l => Assert.Equal(0f, l.InkPar));
    }

    [Fact]
    public void Packs_gates_and_pars_are_read_and_levels_find_their_pack()
    {
        var catalogue = Read("""
            { "packs": [ { "packName": "One", "starsToOpen": 0 }, { "packName": "Two", "starsToOpen": 2 } ],
              "levels": [
                { "levelID": "A", "levelSceneName": "A", "pack": "One", "inkPar": 9.5 },
                { "levelID": "B", "levelSceneName": "B", "pack": "Two" },
                { "levelID": "C", "levelSceneName": "C", "pack": "Nowhere" } ] }
            """);

        Assert.True(catalogue.HasPacks);
        Assert.Equal(["One", "Two"], catalogue.Packs.Select(p => p.PackName));
        Assert.Equal(2, catalogue.Packs[1].StarsToOpen);
        Assert.Equal(9.5f, catalogue.Levels[0].InkPar);
        // A level without inkPar reads as 0.
        Assert.Equal(0f, catalogue.Levels[1].InkPar);
        Assert.Same(catalogue.Packs[1], catalogue.GetPack(catalogue.Levels[1]));
        // Level C names a pack that isn't listed: the file still loads, and the lookup gives null.
        Assert.Null(catalogue.GetPack(catalogue.Levels[2]));
        Assert.Equal(["B"], catalogue.LevelsOf(catalogue.Packs[1]).Select(l => l.LevelID));
    }
}
