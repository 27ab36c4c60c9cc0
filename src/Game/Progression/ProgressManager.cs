using Engine.Core;
using Engine.Injection;
using Engine.Persistence;

namespace Progression;

/// <summary>
/// The progress store: one <see cref="LevelProgressInfo"/> per catalogue level (unlocked, cleared, high score),
/// read from the settings store under <see cref="LEVEL_SAVE_KEY"/> + level ID and written back, every level at
/// once, after each change. Main thread only.
/// <para>A level ID given to several catalogue entries is kept once: lookups, results and the stored record all
/// belong to the first of them. A stored text that cannot be read leaves its level as if never stored, is logged
/// once, and stays on disk untouched until that level's record changes; before that first overwrite the settings file
/// is copied aside, so the unreadable text is never lost.</para>
/// </summary>
public sealed class ProgressManager : Component
{
    public const string LEVEL_SAVE_KEY = "SaveData_";

    /// <summary>The catalogue, set per object.</summary>
    public LevelsData? levelsData;

    [Inject(Optional = true)]
    private SettingsStore? store;

    // Records loaded from unreadable text: not written back until their level changes, so nothing is lost.
    private readonly HashSet<LevelProgressInfo> keepStoredText = [];
    private bool loaded;

    public LevelsData? LevelsData => levelsData;

    /// <summary>The best high score seen through <see cref="ProcessLevelResult"/> while the service lives.</summary>
    public float HighScore { get; private set; }

    /// <summary>Whether the last result beat the level's stored high score.</summary>
    public bool LevelHasNewHighScore { get; private set; }

    private IReadOnlyList<LevelData> Levels => levelsData?.Levels ?? [];

    /// <summary>Records a won level: cleared, high score if beaten, then every record is stored.</summary>
    public void ProcessLevelResult(LevelResultInfo info)
    {
        var level = FindLevel(info.LevelID);
        var record = level?.LevelProgressInfo;
        if (record == null)
        {
            Log.Error("cleared level not found");
            return;
        }

        ReleaseStoredText(record, info.LevelID);
        record.IsLevelCleared = true;
        LevelHasNewHighScore = record.LevelHighScore < info.LevelScore;
        if (LevelHasNewHighScore)
            record.LevelHighScore = info.LevelScore;
        if (record.LevelHighScore > HighScore)
            HighScore = record.LevelHighScore;
        SaveData();
    }

    /// <summary>The record of the first level with this ID, or null.</summary>
    public LevelProgressInfo? GetLevelInfo(string levelID) => FindLevel(levelID)?.LevelProgressInfo;

    /// <summary>The first level held in scene <paramref name="sceneName"/>, or null.</summary>
    public LevelData? GetLevelData(string sceneName)
    {
        foreach (var level in Levels)
        {
            if (string.Equals(level.SceneName, sceneName, StringComparison.Ordinal))
                return level;
        }

        return null;
    }

    /// <summary>
    /// The level after the first one with this ID, or null after the last level. An ID not in the catalogue gives
    /// the first level.
    /// </summary>
    public LevelData? GetNextLevelData(string levelID)
    {
        var levels = Levels;
        var position = IndexOf(levelID);
        return position + 1 < levels.Count ? levels[position + 1] : null;
    }

    /// <summary>Unlocks the catalogue's own entry (by identity) and stores every record; another object does nothing.</summary>
    public void UnlockLevel(LevelData? level)
    {
        if (level == null)
        {
            Log.Error("level to unlock not found");
            return;
        }

        if (levelsData == null || levelsData.GetDisplayIndexForLevel(level) == 0 || level.LevelProgressInfo is not { } record)
            return;
        ReleaseStoredText(record, level.LevelID);
        record.IsLevelUnlocked = true;
        SaveData();
    }

    /// <summary>The record's level changes: its unreadable stored text will be written over, so a copy is kept first.</summary>
    private void ReleaseStoredText(LevelProgressInfo record, string levelID)
    {
        if (!keepStoredText.Remove(record))
            return;
        store?.KeepCopyBeforeOverwrite($"the unreadable progress of level '{levelID}' ({LEVEL_SAVE_KEY}{levelID}) is replaced");
    }

    // Loads as soon as the service exists, so the first consumer, whatever its start order, finds every record.
    protected override void Awake() => LoadData();

    internal void LoadData()
    {
        if (loaded)
            return;
        loaded = true;
        if (store == null)
            Log.Warning("ProgressManager has no settings store: progress is kept for this run only.");
        foreach (var level in Levels)
            level.LevelProgressInfo = LoadRecord(level);
    }

    internal void SaveData()
    {
        if (store == null)
            return;
        store.WriteTogether(() =>
        {
            var written = new HashSet<string>(StringComparer.Ordinal);
            foreach (var level in Levels)
            {
                // A repeated ID shares one key: the first entry's record is the one that counts.
                if (!written.Add(level.LevelID) || level.LevelProgressInfo is not { } record || keepStoredText.Contains(record))
                    continue;
                store.SetString(LEVEL_SAVE_KEY + level.LevelID, LevelProgressJson.Write(record));
            }
        });
    }

    private LevelProgressInfo LoadRecord(LevelData level)
    {
        var key = LEVEL_SAVE_KEY + level.LevelID;
        var text = store?.GetString(key, "") ?? "";
        if (text.Length == 0)
            return new LevelProgressInfo(level.StartUnlocked);
        if (LevelProgressJson.TryRead(text, out var record))
            return record;

        var fresh = new LevelProgressInfo(level.StartUnlocked);
        if (!IsRepeatedID(level))
            Log.PlayerWarning($"Stored progress of level '{level.LevelID}' ({key}) is not readable and is ignored until the level changes: {text}");
        keepStoredText.Add(fresh);
        return fresh;
    }

    private bool IsRepeatedID(LevelData level) => !ReferenceEquals(FindLevel(level.LevelID), level);

    private LevelData? FindLevel(string levelID)
    {
        var index = IndexOf(levelID);
        return index < 0 ? null : Levels[index];
    }

    private int IndexOf(string levelID)
    {
        var levels = Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            if (string.Equals(levels[i].LevelID, levelID, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }
}
