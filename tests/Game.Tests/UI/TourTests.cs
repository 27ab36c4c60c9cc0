using Drawfall.Hosting;
using Economy;
using Engine.Persistence;
using Engine.Scenes;
using MetaGame;
using UI;

namespace Game.Tests.UI;

/// <summary>Every pointer script under content/tours drives the real menus from the splash and ends where it should.</summary>
public sealed class TourTests
{
    /// <summary>Where each tour ends: the scene, the menu panel left open (or none), the level page, and store entries.</summary>
    private static readonly Dictionary<string, (string Scene, string? OpenPanel, int? Page, (string Key, int Value)[] Store)> Ends = new()
    {
        ["open_level_1"] = ("Level_01", null, null, []),
        ["pages_back_and_forth"] = ("MainScreen_Scene", null, 1, []),
        ["settings_round_trip"] = ("MainScreen_Scene", null, 1, [(GameSettings.REDUCE_MOTION_KEY, 1), (GameSettings.MUSIC_VOLUME_KEY, 50)]),
        ["pause_to_main_menu"] = ("MainScreen_Scene", null, 1, []),
        ["shop_buy_skin_and_play"] = ("Level_01", null, null, [(PlayerWallet.COINS_ID, 500), (EquipablesManager.UnlockedKey("Skin_Tomato"), 1), (EquipablesManager.EquipedKey("Skin_Tomato"), 1)]),
        ["editor_make_level"] = ("Editor_Scene", null, null, []),
        ["plan_undo_go_three_levels"] = ("Level_03", null, null, []),
        ["lose_try_again_win"] = ("Level_01", null, null, []),

        // Level 1 won with three stars takes the multiplied 2250; won with three stars again, only the normal 750 is offered.
        ["three_stars_pay_once"] = ("Level_01", null, null, [(PlayerWallet.COINS_ID, 3000), (global::Progression.ProgressManager.STARS_SAVE_KEY + "Level_01", 3)]),
    };

    /// <summary>Levels a tour wins (cleared in the store), each with the number of completions it records.</summary>
    private static readonly Dictionary<string, (string Level, int Completions)[]> Wins = new()
    {
        ["plan_undo_go_three_levels"] = [("Level_01", 1), ("Level_02", 1), ("Level_03", 1)],
        ["lose_try_again_win"] = [("Level_01", 1)],
        ["three_stars_pay_once"] = [("Level_01", 2)],
    };

    /// <summary>Frames a tour needs when it is longer than the menu tours' 420.</summary>
    private static readonly Dictionary<string, int> TourFrames = new()
    {
        ["editor_make_level"] = 1700,
        ["plan_undo_go_three_levels"] = 4400,
        ["lose_try_again_win"] = 2000,
        ["three_stars_pay_once"] = 2300,
    };

    /// <summary>Coins a tour starts with (none unless listed).</summary>
    private static readonly Dictionary<string, int> StartCoins = new()
    {
        ["shop_buy_skin_and_play"] = 1000,
    };

    public static TheoryData<string> Tours()
    {
        var data = new TheoryData<string>();
        // Sorted ordinally, because the order in which the directory lists its files is not
        // guaranteed.
        foreach (var file in Directory.GetFiles(Path.Combine(GameBoot.DefaultContentRoot(), "tours"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Tours))]
    public void The_tour_ends_where_it_should(string tour)
    {
        Assert.True(Ends.TryGetValue(tour, out var end), $"content/tours/{tour}.json has no expected end in {nameof(TourTests)}");
        var coins = StartCoins.GetValueOrDefault(tour);
        using var run = new MenuRun(script: MenuRun.Script($"tours/{tour}.json"), before: store => ShopRun.Seed(store, coins, [], []));

        run.Frames(TourFrames.GetValueOrDefault(tour, 420));

        Assert.Equal(end.Scene, run.Runtime.ActiveScene.Name);
        Assert.Equal(0, run.Runtime.ExceptionCount);
        Assert.Empty(run.Log.Messages(Engine.Core.LogLevel.Error));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        var open = run.Runtime.FindAll<MenuPanel>().Where(p => p.IsOpen).Select(p => p.GameObject.Name).SingleOrDefault();
        Assert.Equal(end.OpenPanel, open);
        if (end.Page is { } page)
            Assert.Equal(page, run.Find<PageSwiper>().CurrentPage);
        var store = run.Runtime.ProjectContainer.Resolve<SettingsStore>();
        foreach (var (key, value) in end.Store)
            Assert.Equal(value, store.GetInt(key, -1));
        foreach (var (level, completions) in Wins.GetValueOrDefault(tour, []))
        {
            Assert.Contains("\"isLevelCleared\":true", store.GetString("SaveData_" + level), StringComparison.Ordinal);
            Assert.Equal(completions, Completions(run, level));
        }
    }

    private static int Completions(MenuRun run, string level)
    {
        var outbox = Path.Combine(run.DataPath, global::Backend.AnalyticsOutbox.FileName);
        return File.Exists(outbox)
            ? File.ReadAllLines(outbox).Count(l => l.Contains("\"LevelCompleted\"", StringComparison.Ordinal) && l.Contains($"\"LevelID\":\"{level}\"", StringComparison.Ordinal))
            : 0;
    }
}
