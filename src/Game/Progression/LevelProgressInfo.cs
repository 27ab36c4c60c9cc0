namespace Progression;

/// <summary>
/// A level's stored progress. The progress store keeps one per catalogue level and hands out these very objects;
/// only the store changes them.
/// </summary>
public sealed class LevelProgressInfo(bool isLevelUnlocked)
{
    public bool IsLevelUnlocked { get; set; } = isLevelUnlocked;

    public bool IsLevelCleared { get; set; }

    public int LevelHighScore { get; set; }
}
