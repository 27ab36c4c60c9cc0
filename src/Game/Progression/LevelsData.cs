namespace Progression;

/// <summary>
/// The level catalogue: levels in play order, which is also the display order (level numbers). Loaded from a
/// catalogue file under content/ (see content/catalogues/README.md).
/// </summary>
public sealed class LevelsData
{
    private readonly List<LevelData> levels;

    public LevelsData(IEnumerable<LevelData> levels) => this.levels = [.. levels];

    public IReadOnlyList<LevelData> Levels => levels;

    /// <summary>The 1-based position of that very entry (by identity, not by ID); 0 when it is not in the list.</summary>
    public int GetDisplayIndexForLevel(LevelData? levelData)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (ReferenceEquals(levels[i], levelData))
                return i + 1;
        }

        return 0;
    }
}
