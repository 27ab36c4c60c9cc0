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

    /// <summary>Key prefix of a level's best stars, an integer 0 to 3 kept beside its progress record.</summary>
    public const string STARS_SAVE_KEY = "Stars_";

    /// <summary>The catalogue, set per object.</summary>
    public LevelsData? levelsData;

    [Inject(Optional = true)]
    private SettingsStore? store;

    // Records loaded from unreadable text: not written back until their level changes, so nothing is lost.
    private readonly HashSet<LevelProgressInfo> keepStoredText = [];
    private readonly Dictionary<string, int> bestStars = new(StringComparer.Ordinal);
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

    /// <summary>The best stars ever earned on the level (0 to 3); 0 for a level never won or not in the catalogue.</summary>
    public int GetLevelStars(string levelID) => bestStars.GetValueOrDefault(levelID);

    /// <summary>
    /// Keeps the stars of a won attempt when they beat the level's best, and stores them under
    /// <see cref="STARS_SAVE_KEY"/> + ID; fewer stars never lower it. True when the best rose.
    /// </summary>
    public bool ProcessLevelStars(string levelID, int stars)
    {
        if (FindLevel(levelID) == null)
        {
            Log.Error($"stars of level '{levelID}' not recorded: the level is not in the catalogue");
            return false;
        }

        stars = Math.Clamp(stars, 0, StarRules.MaxStars);
        if (stars <= GetLevelStars(levelID))
            return false;
        bestStars[levelID] = stars;
        store?.SetInt(STARS_SAVE_KEY + levelID, stars);
        return true;
    }

    /// <summary>Every best star of the catalogue's levels together.</summary>
    public int TotalStars => bestStars.Values.Sum();

    /// <summary>The best stars of the levels of one pack together.</summary>
    public int GetPackStars(LevelPack pack) => levelsData?.LevelsOf(pack).DistinctBy(l => l.LevelID).Sum(l => GetLevelStars(l.LevelID)) ?? 0;

    /// <summary>
    /// The pack's star gate is met: the player holds at least its <see cref="LevelPack.StarsToOpen"/>, or has cleared
    /// one of its levels already (a save from before the gate, or a gate raised since, never shuts a pack again).
    /// </summary>
    public bool IsPackOpen(LevelPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return TotalStars >= pack.StarsToOpen
            || (levelsData?.LevelsOf(pack).Any(l => l.LevelProgressInfo is { IsLevelCleared: true }) ?? false);
    }

    /// <summary>
    /// The level can be played: it is unlocked and its pack's star gate is met. A level outside the catalogue, or
    /// one without a record yet, cannot.
    /// </summary>
    public bool IsLevelPlayable(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.LevelProgressInfo is not { IsLevelUnlocked: true })
            return false;
        var pack = levelsData?.GetPack(level);
        return pack == null || IsPackOpen(pack);
    }

    /// <summary>
    /// Records a won level and unlocks the level after it, as the results screen does, in one write of the settings
    /// store: a crash leaves both changes on disk or neither, never a cleared level whose successor stays locked.
    /// </summary>
    public void RecordWin(LevelResultInfo info)
    {
        void Record()
        {
            ProcessLevelResult(info);
            var next = GetNextLevelData(info.LevelID);
            if (next != null)
                UnlockLevel(next);
        }

        if (store == null)
            Record();
        else
            store.WriteTogether(Record);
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
        {
            level.LevelProgressInfo = LoadRecord(level);
            LoadStars(level);
        }

        UnlockAfterClearedLevels();
    }

    // A level cleared before stars were kept has no stars stored: it counts the one star of its win.
    private void LoadStars(LevelData level)
    {
        var levelID = level.LevelID;
        if (store == null || bestStars.ContainsKey(levelID))
            return;
        var key = STARS_SAVE_KEY + levelID;
        var won = level.LevelProgressInfo is { IsLevelCleared: true } ? 1 : 0;
        var stars = store.HasKey(key) ? store.GetInt(key, 0) : won;
        if (stars is < 0 or > StarRules.MaxStars)
        {
            Log.PlayerWarning($"Stored stars of level '{levelID}' ({key}) are {stars}, not 0 to {StarRules.MaxStars}; the level counts {Math.Clamp(stars, 0, StarRules.MaxStars)}.");
            stars = Math.Clamp(stars, 0, StarRules.MaxStars);
        }

        bestStars[levelID] = Math.Max(stars, won);
    }

    /// <summary>
    /// Saves from before wins were written in one go may hold a cleared level whose successor is still locked (the
    /// game stopped between the two writes): that successor is unlocked now, and only then is anything written.
    /// </summary>
    private void UnlockAfterClearedLevels()
    {
        var repaired = new List<LevelData>();
        foreach (var level in Levels)
        {
            if (level.LevelProgressInfo is not { IsLevelCleared: true } || IsRepeatedID(level))
                continue;
            var next = GetNextLevelData(level.LevelID);
            if (next?.LevelProgressInfo is { IsLevelUnlocked: false } nextRecord && !IsRepeatedID(next))
            {
                ReleaseStoredText(nextRecord, next.LevelID);
                nextRecord.IsLevelUnlocked = true;
                repaired.Add(next);
            }
        }

        if (repaired.Count == 0)
            return;
        Log.Info($"Unlocked {string.Join(", ", repaired.Select(l => l.LevelID))}: the level before was cleared but the unlock had not been saved.");
        SaveData();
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
