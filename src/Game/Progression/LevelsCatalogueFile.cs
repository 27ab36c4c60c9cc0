using Catalogues;

namespace Progression;

/// <summary>Reads a level catalogue file (format in content/catalogues/README.md) into a <see cref="LevelsData"/>.</summary>
public static class LevelsCatalogueFile
{
    /// <summary>The shipped level catalogue, relative to the content folder.</summary>
    public const string ContentPath = "catalogues/levels.json";

    /// <exception cref="InvalidDataException">The file has a mistake; the message names the entry and the key.</exception>
    public static LevelsData Read(string path)
    {
        var (levels, packs) = CatalogueEntry.ReadFile(path, "levels", ReadLevel, "packs", ReadPack);
        return new LevelsData(levels, packs);
    }

    private static LevelData ReadLevel(CatalogueEntry entry) => new()
    {
        LevelID = entry.String("levelID", null),
        SceneName = entry.String("levelSceneName", null),
        StartUnlocked = entry.Bool("startUnlocked", false),
        Price = entry.Int("price", 1200),
        Pack = entry.String("pack", ""),
        InkPar = entry.Float("inkPar", 0f),
    };

    private static LevelPack ReadPack(CatalogueEntry entry) => new()
    {
        PackName = entry.String("packName", null),
        StarsToOpen = entry.Int("starsToOpen", 0),
    };
}
