namespace Progression;

/// <summary>
/// A named run of consecutive levels in the catalogue. A pack after the first opens once the player holds
/// <see cref="StarsToOpen"/> stars (and its first level is unlocked the usual way).
/// </summary>
public sealed class LevelPack
{
    /// <summary>Shown on the level select; levels name their pack with it. Empty for a catalogue without packs.</summary>
    public string PackName { get; init; } = "";

    /// <summary>Stars the player must hold to open the pack; 0 for a pack that is open from the start.</summary>
    public int StarsToOpen { get; init; }

    public override string ToString() => PackName.Length == 0 ? "(all levels)" : PackName;
}
