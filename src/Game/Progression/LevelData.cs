using Engine.UI;

namespace Progression;

/// <summary>
/// One entry of the level catalogue, as the designer set it. <see cref="LevelProgressInfo"/> is not part of the
/// catalogue: the progress store fills it in when it loads.
/// </summary>
public sealed class LevelData
{
    /// <summary>The level is playable on a fresh install.</summary>
    public bool StartUnlocked { get; init; }

    /// <summary>Carried by the record; no rule reads it.</summary>
    public int Price { get; init; } = 1200;

    /// <summary>Name of the scene that holds the level.</summary>
    public string SceneName { get; init; } = "";

    /// <summary>Stable identifier; key of the stored progress.</summary>
    public string LevelID { get; init; } = "";

    /// <summary>Carried by the record; no rule reads it.</summary>
    public Sprite? LevelImage { get; init; }

    /// <summary>Name of the <see cref="LevelPack"/> the level belongs to; empty in a catalogue without packs.</summary>
    public string Pack { get; init; } = "";

    /// <summary>
    /// Board units of wall (all walls drawn in an attempt, deleted ones included) within which the third star is
    /// given; 0 on a level where nothing needs drawing.
    /// </summary>
    public float InkPar { get; init; }

    /// <summary>The level's progress record; null until the progress store has loaded.</summary>
    public LevelProgressInfo? LevelProgressInfo { get; set; }

    public override string ToString() => $"{LevelID} ({SceneName})";
}
