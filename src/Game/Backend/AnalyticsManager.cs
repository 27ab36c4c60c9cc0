using Engine.Core;
using Engine.Injection;
using Engine.Persistence;
using MetaGame;
using Progression;

namespace Backend;

/// <summary>
/// Reports level attempts, level completions and item purchases as custom events, and keeps each level's attempt
/// count in the settings store under <see cref="NUMBERTRIES_KEY"/> + level ID. Events go to the local
/// <see cref="AnalyticsOutbox"/> beside the save data; the settings-store integer <see cref="OUTBOX_SETTING_KEY"/>
/// set to 0 turns the outbox off. Failed and skipped levels are only logged. Main thread only.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string LEVELATTEMPTED_KEY = "LevelAttemped";
    public const string LEVELCOMPLETED_KEY = "LevelCompleted";
    public const string ITEMPURCHASED_KEY = "ItemPurchased";
    public const string LEVELID_KEY = "LevelID";
    public const string ITEMID_KEY = "ItemID";
    public const string NUMBERTRIES_KEY = "tries_";
    public const string ITEM_SOURCE_INGAMESTORE = "IGS";

    /// <summary>Settings-store integer: 0 keeps every event off the disk; missing or any other value writes them.</summary>
    public const string OUTBOX_SETTING_KEY = "Analytics_Outbox";

    [Inject(Optional = true)]
    private SettingsStore? store;

    /// <summary>Where events go; null when the outbox is turned off or there is no data directory.</summary>
    public AnalyticsOutbox? Outbox { get; private set; }

    /// <summary>Counts one more attempt of the level, then sends "LevelAttemped" with its ID.</summary>
    public void AddLevelTry(LevelData level)
    {
        store?.SetInt(TriesKey(level), Tries(level) + 1);
        SendEvent(LEVELATTEMPTED_KEY, Parameter(LEVELID_KEY, level.LevelID));
    }

    /// <summary>Sends "LevelCompleted" with the level's ID and its stored attempt count.</summary>
    public void SendCompletedLevelEvent(LevelData level) =>
        SendEvent(LEVELCOMPLETED_KEY, Parameter(LEVELID_KEY, level.LevelID), Parameter(NUMBERTRIES_KEY, Tries(level)));

    public void SendFailedLevelEvent(LevelData level) =>
        Log.Info($"Level Failed event, tag: {level.LevelID}, tries: {Tries(level)}");

    public void LevelSkipedEvent(LevelData level) =>
        Log.Info($"Level Skiped event, tag: {level.LevelID}, tries: {Tries(level)}");

    public void ItemPurchasedEvent(EquipableDataBase item) => SendEvent(ITEMPURCHASED_KEY, Parameter(ITEMID_KEY, item.ID));

    /// <summary>Sends any custom event (the attribution calls use this too); parameters keep their order.</summary>
    public void SendEvent(string eventName, params KeyValuePair<string, object>[] parameters) =>
        Outbox?.Append(eventName, parameters, Time.Time);

    /// <summary>The level's stored attempt count; 0 for a level never attempted.</summary>
    public int Tries(LevelData level) => store?.GetInt(TriesKey(level), 0) ?? 0;

    protected override void Awake()
    {
        // A run that saves nothing (another copy owns the data folder) keeps out of its files too.
        if (store == null || store.SavingDisabledReason != null || store.GetInt(OUTBOX_SETTING_KEY, 1) == 0)
            return;
        var directory = Path.GetDirectoryName(store.FilePath) ?? ".";
        Outbox = new AnalyticsOutbox(directory, Guid.NewGuid().ToString("N"), Log);
    }

    public static KeyValuePair<string, object> Parameter(string key, object value) => new(key, value);

    private static string TriesKey(LevelData level) => NUMBERTRIES_KEY + level.LevelID;
}
