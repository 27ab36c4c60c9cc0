using System.Globalization;
using Backend;
using Drawfall.Hosting;
using Economy;
using Engine.Core;
using Engine.Persistence;
using Engine.Scenes;
using MetaGame;
using Progression;

namespace ServiceProcess;

/// <summary>
/// Test helper: one run of the game's services in its own process, so tests can restart the game for real or
/// kill it in the middle of a write.
/// <list type="bullet">
/// <item><c>win CONTENT DATA LEVEL SCORE</c>: boots the game on CONTENT with saves in DATA at LEVEL, runs its first
/// frames (the level's start sequence counts the attempt), records it as won with SCORE and unlocks the next level
/// as the results screen does, and reports the completion.</item>
/// <item><c>wins DATA</c>: wins levels 0, 1, 2, ... of a large catalogue, each through the results screen's one write
/// (cleared, next unlocked), printing "won N" once it has returned; each win waits for a line on standard input. The
/// win test kills it with SIGKILL.</item>
/// <item><c>purchase DATA</c>: buys items 0, 1, 2, ... of a large catalogue forever. For item N it prints
/// "paid N" once the coins are taken but before the item is handed over, and "bought N" once the purchase has
/// returned. The purchase test kills it with SIGKILL on one of those lines.</item>
/// </list>
/// </summary>
public static class Program
{
    /// <summary>Coins the purchase loop starts with.</summary>
    public const int StartCoins = 100_000_000;

    public const int CatalogueSize = 100_000;

    /// <summary>Levels of the win loop's catalogue; every win writes them all.</summary>
    public const int WinCatalogueSize = 1_000;

    public static int Main(string[] args)
    {
        if (args is ["win", var content, var data, var level, var score])
            return Win(content, data, level, int.Parse(score, CultureInfo.InvariantCulture));
        if (args is ["purchase", var directory])
            return PurchaseForever(directory);
        if (args is ["wins", var winsDirectory])
            return WinForever(winsDirectory);
        Console.Error.WriteLine("usage: ServiceProcess win CONTENT DATA LEVEL SCORE | purchase DATA | wins DATA");
        return 2;
    }

    /// <summary>The price of item <paramref name="index"/> in the purchase loop's catalogue.</summary>
    public static int Price(int index) => 1 + (index % 7);

    public static string ItemID(int index) => "Item_" + index.ToString(CultureInfo.InvariantCulture);

    public static string LevelID(int index) => "Level_" + index.ToString(CultureInfo.InvariantCulture);

    private static int Win(string content, string data, string levelID, int score)
    {
        var options = new LaunchOptions { Headless = true, ContentDir = content, DataDir = data, Scene = levelID };
        using var boot = GameBoot.Start(options, Console.Error);
        if (boot == null)
            return 1;
        var container = boot.Runtime.ProjectContainer;
        var progress = container.Resolve<ProgressManager>();
        var analytics = container.Resolve<AnalyticsManager>();
        var level = progress.LevelsData?.Levels.FirstOrDefault(l => l.LevelID == levelID);
        if (level == null)
            return 1;
        HeadlessHost.Run(boot.Runtime, 2, options.Dt);
        progress.RecordWin(new LevelResultInfo(levelID, score));
        analytics.SendCompletedLevelEvent(level);
        return 0;
    }

    private static int WinForever(string directory)
    {
        var runtime = PaddedStoreRuntime(directory);
        var levels = new List<LevelData>();
        for (var i = 0; i < WinCatalogueSize; i++)
            levels.Add(new LevelData { LevelID = LevelID(i), SceneName = LevelID(i), StartUnlocked = i == 0 });
        var progress = new ProgressManager { levelsData = new LevelsData(levels) };
        runtime.BuildProjectContext(scene => scene.CreateObject("Progress").AddComponent(progress));

        var stdout = Console.Out;
        for (var i = 0; i < WinCatalogueSize; i++)
        {
            // The test lets each win go with a line, so the loop never runs ahead of the kill it aims.
            if (Console.In.ReadLine() == null)
                return 0;
            progress.RecordWin(new LevelResultInfo(LevelID(i), 100 + i));
            Report(stdout, "won " + i.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }

    /// <summary>A runtime whose project container holds a store in <paramref name="directory"/>, padded so that each
    /// write is busy long enough for a kill to land inside one.</summary>
    private static Runtime PaddedStoreRuntime(string directory)
    {
        var runtime = new Runtime(0);
        runtime.Log.AddSink(new TextLogSink(Console.Error, LogLevel.Warning));
        var store = new SettingsStore(directory, runtime.Log, () => DateTimeOffset.UtcNow);
        store.SetString("pad", new string('x', 64 * 1024));
        runtime.ProjectContainer.Bind(store);
        return runtime;
    }

    // One write call per line keeps each line whole in the pipe.
    private static void Report(TextWriter stdout, string line)
    {
        stdout.Write(line + "\n");
        stdout.Flush();
    }

    private static int PurchaseForever(string directory)
    {
        var runtime = PaddedStoreRuntime(directory);
        var wallet = new PlayerWallet();
        var catalogue = new List<EquipableDataBase>();
        for (var i = 0; i < CatalogueSize; i++)
            catalogue.Add(new EquipableDataCharacterSkin { ID = ItemID(i), Price = Price(i) });
        var items = new EquipablesManager { equipables = [.. catalogue] };
        runtime.BuildProjectContext(scene =>
        {
            scene.CreateObject("Wallet").AddComponent(wallet);
            scene.CreateObject("Items").AddComponent(items);
        });
        wallet.AddCoins(StartCoins);

        var stdout = Console.Out;
        for (var i = 0; ; i++)
        {
            var item = catalogue[i];
            var number = i.ToString(CultureInfo.InvariantCulture);
            void HandOver()
            {
                Report(stdout, "paid " + number);
                items.Unlock(item);
            }

            if (!wallet.SpendCoins(item.Price, HandOver))
                return 1;
            Report(stdout, "bought " + number);
        }
    }
}
