using Engine.Core;
using Engine.Persistence;
using Engine.Scenes;
using MetaGame;
using Progression;

namespace Game.Tests;

/// <summary>
/// One run of the game's services on a real settings store in a data folder: services are added (and may be
/// subscribed to) before <see cref="Start"/>, which builds them as the project context does: install, inject,
/// then the created calls. A second rig on the same folder is the next start of the game.
/// </summary>
internal sealed class ServiceRig
{
    private readonly List<Component> pending = [];

    public ServiceRig(string dataDir)
    {
        DataDir = dataDir;
        Runtime.Log.AddSink(Log);
        Store = new SettingsStore(dataDir, Runtime.Log, () => DateTimeOffset.UnixEpoch);
        Runtime.ProjectContainer.Bind(Store);
    }

    public string DataDir { get; }

    public Runtime Runtime { get; } = new(1);

    public LogCapture Log { get; } = new();

    public SettingsStore Store { get; }

    public string StoreFile => Path.Combine(DataDir, SettingsStore.FileName);

    public T Add<T>(T service)
        where T : Component
    {
        pending.Add(service);
        return service;
    }

    public ServiceRig Start()
    {
        Assert.True(Runtime.BuildProjectContext(scene =>
        {
            foreach (var service in pending)
            {
                scene.CreateObject(service.GetType().Name).AddComponent(service);
                scene.Container.Bind(service.GetType(), service);
            }
        }));
        pending.Clear();
        return this;
    }

    public void Frames(int count) => HeadlessRunner.Run(Runtime, count, HeadlessRunner.DefaultDelta);

    /// <summary>What is on disk now, read by a store of its own.</summary>
    public SettingsStore OnDisk() => new(DataDir, new Logger(), () => DateTimeOffset.UnixEpoch);

    public static LevelData Level(string id, bool startUnlocked = false) =>
        new() { LevelID = id, SceneName = "Scene_" + id, StartUnlocked = startUnlocked };

    public static LevelsData Levels(params LevelData[] levels) => new(levels);

    /// <summary>The default skin and celebration, two more skins and one more celebration.</summary>
    public static List<EquipableDataBase> Items() =>
    [
        new EquipableDataCharacterSkin { ID = "Skin_B", Price = 300 },
        new EquipableDataCelebration { ID = "Celebration_A", Price = 200 },
        new EquipableDataCharacterSkin { ID = "Equipable_Default_Skin", Price = 0 },
        new EquipableDataCharacterSkin { ID = "Skin_A", Price = 100 },
        new EquipableDataCelebration { ID = "Equipable_Default_Celebration", Price = 0 },
    ];
}

/// <summary>A settings file copied aside, opened by a store of its own in a folder of its own.</summary>
internal sealed class SettingsFileCopy
{
    private readonly SettingsStore store;

    public SettingsFileCopy(string path)
    {
        var folder = Directory.CreateTempSubdirectory("drawfall-copy-").FullName;
        File.Copy(path, Path.Combine(folder, SettingsStore.FileName));
        store = new SettingsStore(folder, new Logger(), () => DateTimeOffset.UnixEpoch);
        Directory.Delete(folder, recursive: true);
    }

    public string GetString(string key) => store.GetString(key);
}
