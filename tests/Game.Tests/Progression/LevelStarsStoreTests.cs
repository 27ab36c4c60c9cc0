/*
 * Checks how ProgressManager keeps stars per level, adds them up and opens packs with them. Each
 * Start builds a new ServiceRig over the same data folder, so a second call in a test acts as a
 * relaunch that reads what the first one left. Tests look at the manager's answers and also at the
 * stored keys, because what must not be written matters as much as what must.
 */
using Engine.Core;
using Progression;

namespace Game.Tests.Progression;

/// <summary>The best stars per level: an integer beside the progress record, never lowered, and packs gated by them.</summary>
public sealed class LevelStarsStoreTests : DataFolderTest
{
    /// <summary>
    /// Without a catalogue the test gets two levels, L1 unlocked from the start and L2 not. The
    /// manager is added before the rig starts, so it loads its records from the store during Start.
    /// </summary>
    private (ServiceRig Rig, ProgressManager Progress) Start(LevelsData? catalogue = null)
    {
        var rig = new ServiceRig(DataDir);
        var progress = rig.Add(new ProgressManager { levelsData = catalogue ?? ServiceRig.Levels(ServiceRig.Level("L1", true), ServiceRig.Level("L2")) });
        rig.Start();
        return (rig, progress);
    }

    [Fact]
    public void Stars_are_stored_under_their_own_key_only_when_they_rise_and_leave_the_progress_record_alone()
    {
        var (rig, progress) = Start();
        progress.ProcessLevelResult(new LevelResultInfo("L1", 300));
        var record = rig.OnDisk().GetString("SaveData_L1");

        Assert.True(progress.ProcessLevelStars("L1", 2));
        Assert.False(progress.ProcessLevelStars("L1", 1));
        Assert.False(progress.ProcessLevelStars("L1", 2));
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(2, rig.OnDisk().GetInt("Stars_L1", -1));
        Assert.True(progress.ProcessLevelStars("L1", 3));

        var disk = rig.OnDisk();
        Assert.Equal(3, disk.GetInt("Stars_L1", -1));
        Assert.False(disk.HasKey("Stars_L2"));
        Assert.Equal("{\"isLevelUnlocked\":true,\"isLevelCleared\":true,\"levelHighScore\":300}", disk.GetString("SaveData_L1"));
        // Compared with the text saved before any stars came in, so star writes can't have touched
        // the record.
        Assert.Equal(record, disk.GetString("SaveData_L1"));

        var (_, reloaded) = Start();
        Assert.Equal(3, reloaded.GetLevelStars("L1"));
        Assert.Equal(3, reloaded.TotalStars);
        Assert.Empty(rig.Log.Lines);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    public void A_stored_count_out_of_range_counts_as_the_nearest_and_says_so(int stored, int counted)
    {
        var (rig, _) = Start();
        // Written straight to the store, past the manager, which would not produce such a value.
        // The second Start then reads it.
        rig.Store.SetInt("Stars_L2", stored);

        var (second, progress) = Start();

        Assert.Equal(counted, progress.GetLevelStars("L2"));
        Assert.Contains(second.Log.Messages(LogLevel.Warning), m => m.Contains("Stars_L2", StringComparison.Ordinal));
        // The count is limited when read; the stored number itself is not corrected.
        Assert.Equal(stored, rig.OnDisk().GetInt("Stars_L2", 99));
    }

    [Fact]
    public void Stars_for_a_level_not_in_the_catalogue_are_an_error_and_store_nothing()
    {
        var (rig, progress) = Start();

        Assert.False(progress.ProcessLevelStars("Nope", 3));

        Assert.Single(rig.Log.Messages(LogLevel.Error));
        // The refused result must not even create the store file.
        Assert.False(File.Exists(rig.StoreFile));
    }

    [Fact]
    public void A_pack_opens_with_its_stars_and_its_levels_play_only_when_also_unlocked()
    {
        LevelData Level(string id, string pack, bool unlocked = false) => new() { LevelID = id, SceneName = id, Pack = pack, StartUnlocked = unlocked };
        var catalogue = new LevelsData(
            [Level("A1", "A", true), Level("A2", "A"), Level("B1", "B")],
            [new LevelPack { PackName = "A" }, new LevelPack { PackName = "B", StarsToOpen = 4 }]);
        var (_, progress) = Start(catalogue);
        var packB = catalogue.Packs[1];
        var b1 = catalogue.Levels[2];

        // Unlocking B1 first leaves the stars as the one thing holding it back. Pack B needs 4:
        // three from A1 are too few, and one more from A2 opens it.
        progress.UnlockLevel(b1);
        progress.ProcessLevelStars("A1", 3);
        Assert.False(progress.IsPackOpen(packB));
        Assert.False(progress.IsLevelPlayable(b1));

        progress.ProcessLevelStars("A2", 1);
        Assert.True(progress.IsPackOpen(packB));
        Assert.True(progress.IsLevelPlayable(b1));
        Assert.Equal(4, progress.GetPackStars(catalogue.Packs[0]));
        Assert.Equal(0, progress.GetPackStars(packB));

        // Stars alone do not open a level the chain has not reached.
        Assert.False(progress.IsLevelPlayable(catalogue.Levels[1]));
    }

    [Fact]
    public void A_save_from_before_stars_counts_a_star_per_cleared_level_and_keeps_packs_it_reached_open()
    {
        LevelData Level(string id, string pack, bool unlocked = false) => new() { LevelID = id, SceneName = id, Pack = pack, StartUnlocked = unlocked };
        var catalogue = new LevelsData(
            [Level("A1", "A", true), Level("A2", "A"), Level("B1", "B"), Level("B2", "B")],
            [new LevelPack { PackName = "A" }, new LevelPack { PackName = "B", StarsToOpen = 6 }]);
        var (rig, _) = Start(catalogue);
        foreach (var id in new[] { "A1", "A2", "B1" })
            rig.Store.SetString("SaveData_" + id, "{\"isLevelUnlocked\":true,\"isLevelCleared\":true,\"levelHighScore\":10}");
        // B2 is unlocked but not cleared, so it adds no star. The total is then 3, below the 6
        // that pack B asks for, and the pack stays open because the save had already reached it.
        rig.Store.SetString("SaveData_B2", "{\"isLevelUnlocked\":true,\"isLevelCleared\":false,\"levelHighScore\":0}");

        var (_, progress) = Start(catalogue);

        Assert.Equal(3, progress.TotalStars);
        Assert.Equal(1, progress.GetLevelStars("A1"));
        Assert.True(progress.IsPackOpen(catalogue.Packs[1]));
        Assert.True(progress.IsLevelPlayable(catalogue.Levels[3]));
        // The star for a cleared level is worked out on reading, not written back.
        Assert.False(rig.OnDisk().HasKey("Stars_A1"));
    }
}
