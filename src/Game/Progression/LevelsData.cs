namespace Progression;

/// <summary>
/// The level catalogue: levels in play order, which is also the display order (level numbers). Loaded from a
/// catalogue file under content/ (see content/catalogues/README.md).
/// </summary>
public sealed class LevelsData
{
    private readonly List<LevelData> levels;
    private readonly List<LevelPack> packs;

    /// <param name="packs">The catalogue's packs in order; none means one unnamed pack holding every level, with no gate.</param>
    public LevelsData(IEnumerable<LevelData> levels, IEnumerable<LevelPack>? packs = null)
    {
        this.levels = [.. levels];
        this.packs = packs == null ? [] : [.. packs];
        HasPacks = this.packs.Count > 0;
        if (!HasPacks)
            this.packs.Add(new LevelPack());
    }

    public IReadOnlyList<LevelData> Levels => levels;

    /// <summary>The packs in order; a catalogue without packs has one unnamed pack with no gate.</summary>
    public IReadOnlyList<LevelPack> Packs => packs;

    /// <summary>The catalogue file named its packs.</summary>
    public bool HasPacks { get; }

    /// <summary>The pack the level belongs to: the first of that name, or the first pack when there are no packs; null for an unknown name.</summary>
    public LevelPack? GetPack(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!HasPacks)
            return packs[0];
        return packs.FirstOrDefault(p => string.Equals(p.PackName, level.Pack, StringComparison.Ordinal));
    }

    /// <summary>The levels of one pack, in catalogue order.</summary>
    public IEnumerable<LevelData> LevelsOf(LevelPack pack) => levels.Where(l => ReferenceEquals(GetPack(l), pack));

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
