/*
 * Checks how ProgressManager loads, changes and saves level progress against a real store file.
 * Start builds a catalogue, a service rig and a manager on the test's data folder, so a second
 * Start in the same test acts as a restart that sees what the first one stored. Tests plant
 * records through the rig's Store, act through the manager, then compare the in-memory records,
 * the raw text on disk and the log. Each level has one JSON record under the key SaveData_
 * followed by its ID.
 */
using Engine.Core;
using Progression;

namespace Game.Tests.Progression;

public sealed class ProgressManagerTests : DataFolderTest
{
    /// <summary>
    /// With no arguments the catalogue is L1, L2, L3 with L1 alone unlocked at start. The level
    /// objects are new on each such call, so progress seen after a second call can have come only
    /// from the data folder.
    /// </summary>
    private (ServiceRig Rig, ProgressManager Progress, LevelsData Catalogue) Start(params LevelData[] levels)
    {
        var catalogue = ServiceRig.Levels(levels.Length > 0 ? levels : [ServiceRig.Level("L1", true), ServiceRig.Level("L2"), ServiceRig.Level("L3")]);
        var rig = new ServiceRig(DataDir);
        // The manager joins the rig before rig.Start, and the records are expected to be in place
        // once that call returns.
        var progress = rig.Add(new ProgressManager { levelsData = catalogue });
        rig.Start();
        return (rig, progress, catalogue);
    }

    /// <summary>
    /// Builds the exact text a record must have, so member order and spacing count too:
    /// Stored(true, false, 7) gives
    /// {"isLevelUnlocked":true,"isLevelCleared":false,"levelHighScore":7}.
    /// </summary>
    private static string Stored(bool unlocked, bool cleared, int highScore) =>
        $"{{\"isLevelUnlocked\":{(unlocked ? "true" : "false")},\"isLevelCleared\":{(cleared ? "true" : "false")},\"levelHighScore\":{highScore}}}";

    [Fact]
    public void A_fresh_install_unlocks_only_the_start_levels_and_stores_nothing()
    {
        var (rig, progress, catalogue) = Start();

        Assert.Equal([true, false, false], catalogue.Levels.Select(l => l.LevelProgressInfo!.IsLevelUnlocked));
        Assert.All(catalogue.Levels, l => Assert.False(l.LevelProgressInfo!.IsLevelCleared));
        Assert.All(catalogue.Levels, l => Assert.Equal(0, l.LevelProgressInfo!.LevelHighScore));
        Assert.Same(catalogue.Levels[1].LevelProgressInfo, progress.GetLevelInfo("L2"));
        // Starting from the catalogue's defaults is not a change, so no store file exists until a
        // result or an unlock is saved.
        Assert.False(File.Exists(rig.StoreFile));
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void The_first_result_stores_every_level_as_compact_json_in_member_order()
    {
        var (rig, progress, _) = Start();

        progress.ProcessLevelResult(new LevelResultInfo("L1", 420));

        var disk = rig.OnDisk();
        Assert.Equal(Stored(true, true, 420), disk.GetString("SaveData_L1"));
        // The result was for L1, yet L2 and L3 get records too, and L2 is still locked:
        // ProcessLevelResult clears a level without unlocking the next one. RecordWin does both.
        Assert.Equal(Stored(false, false, 0), disk.GetString("SaveData_L2"));
        Assert.Equal(Stored(false, false, 0), disk.GetString("SaveData_L3"));
        Assert.True(progress.LevelHasNewHighScore);
        Assert.Equal(420f, progress.HighScore);
    }

    [Theory]
    [InlineData(150, true, 150)]
    [InlineData(100, false, 100)]
    [InlineData(40, false, 100)]
    [InlineData(0, false, 100)]
    public void A_result_beats_the_stored_high_score_only_when_strictly_higher(int score, bool newHighScore, int storedAfter)
    {
        var (rig, _, _) = Start();
        // The first rig serves to plant a record with a high score of 100; the manager under test
        // comes from the second Start, which reads it.
        rig.Store.SetString("SaveData_L2", Stored(true, false, 100));
        var (_, progress, _) = Start();

        progress.ProcessLevelResult(new LevelResultInfo("L2", score));

        var record = progress.GetLevelInfo("L2")!;
        // The level counts as cleared even when the score doesn't beat the record: a result of 40
        // leaves 100 stored but still sets the cleared flag.
        Assert.True(record.IsLevelCleared);
        Assert.Equal(newHighScore, progress.LevelHasNewHighScore);
        Assert.Equal(storedAfter, record.LevelHighScore);
        // HighScore reports the best score after the result, not the score just made: 150 gives
        // 150, while 40 gives 100.
        Assert.Equal(storedAfter, progress.HighScore);
        Assert.Equal(Stored(true, true, storedAfter), rig.OnDisk().GetString("SaveData_L2"));
    }

    [Fact]
    public void A_result_for_an_unknown_level_is_an_error_and_stores_nothing()
    {
        var (rig, progress, _) = Start();

        progress.ProcessLevelResult(new LevelResultInfo("Nope", 10));

        Assert.Equal(["cleared level not found"], rig.Log.Messages(LogLevel.Error));
        // The missing level is found out before any save, so a bad ID doesn't even create the
        // file.
        Assert.False(File.Exists(rig.StoreFile));
        Assert.False(progress.LevelHasNewHighScore);
    }

    [Theory]
    [InlineData("L1", "L2")]
    [InlineData("L2", "L3")]
    [InlineData("L3", null)]
    [InlineData("Nope", "L1")]
    [InlineData("l1", "L1")]
    public void The_next_level_follows_catalogue_order(string levelID, string? next)
    {
        var (_, progress, _) = Start();

        // The last level has no successor and gives null. An ID that isn't in the catalogue gives
        // the first level instead, and IDs are case-sensitive, so "l1" counts as unknown and gives
        // L1.
        Assert.Equal(next, progress.GetNextLevelData(levelID)?.LevelID);
    }

    [Fact]
    public void Lookups_by_scene_and_display_index_find_the_catalogue_entry_itself()
    {
        var (_, progress, catalogue) = Start();

        Assert.Same(catalogue.Levels[2], progress.GetLevelData("Scene_L3"));
        // Scene names are matched by exact case.
        Assert.Null(progress.GetLevelData("scene_l3"));
        // Display indexes count from 1, so the second entry gives 2 and 0 is left to mean "not in
        // the catalogue".
        Assert.Equal(2, catalogue.GetDisplayIndexForLevel(catalogue.Levels[1]));
        // A new level object with the same ID is not the catalogue's entry, so it gets 0 just as
        // null does.
        Assert.Equal(0, catalogue.GetDisplayIndexForLevel(ServiceRig.Level("L2")));
        Assert.Equal(0, catalogue.GetDisplayIndexForLevel(null));
        Assert.Null(progress.GetLevelInfo("Nope"));
    }

    [Fact]
    public void Only_the_catalogues_own_entry_unlocks_and_saves()
    {
        var (rig, progress, catalogue) = Start();

        // This object shares L2's ID but isn't the entry held by the catalogue. The call is
        // ignored without a log line, unlike null below, which logs an error.
        progress.UnlockLevel(ServiceRig.Level("L2"));
        Assert.False(catalogue.Levels[1].LevelProgressInfo!.IsLevelUnlocked);
        Assert.False(File.Exists(rig.StoreFile));
        Assert.Empty(rig.Log.Lines);

        progress.UnlockLevel(null);
        Assert.Equal(["level to unlock not found"], rig.Log.Messages(LogLevel.Error));

        progress.UnlockLevel(catalogue.Levels[1]);
        Assert.True(catalogue.Levels[1].LevelProgressInfo!.IsLevelUnlocked);
        Assert.Equal(Stored(true, false, 0), rig.OnDisk().GetString("SaveData_L2"));

        // Unlocking a level that is unlocked already still saves every record.
        rig.Store.DeleteKey("SaveData_L3");
        progress.UnlockLevel(catalogue.Levels[1]);
        // The deleted record is back with L3's current state, which shows the save covers levels
        // other than the one passed in.
        Assert.Equal(Stored(false, false, 0), rig.OnDisk().GetString("SaveData_L3"));
    }

    [Theory]
    [InlineData("{\"isLevelUnlocked\":true,\"isLevelCleared\":true}", true, true, 0)]
    [InlineData("{\"levelHighScore\":7}", false, false, 7)]
    [InlineData("{\"isLevelCleared\":true,\"extra\":[1,2],\"levelHighScore\":3,\"isLevelUnlocked\":true}", true, true, 3)]
    [InlineData("{}", false, false, 0)]
    public void A_stored_record_reads_missing_members_as_false_or_zero_and_wins_over_the_catalogue(
        string text, bool unlocked, bool cleared, int highScore)
    {
        var (rig, _, _) = Start();
        // L1 is unlocked at start in the catalogue; a stored record says otherwise unless it stores true.
        rig.Store.SetString("SaveData_L1", text);

        var (_, progress, _) = Start();

        var record = progress.GetLevelInfo("L1")!;
        // A member missing from the text does not fall back to the catalogue: {"levelHighScore":7}
        // leaves L1 locked although it is unlocked at start there. Unknown members such as "extra"
        // are skipped, and the order of members doesn't matter.
        Assert.Equal((unlocked, cleared, highScore), (record.IsLevelUnlocked, record.IsLevelCleared, record.LevelHighScore));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"isLevelUnlocked\":tru")]
    [InlineData("[true,false,0]")]
    [InlineData("{\"levelHighScore\":\"lots\"}")]
    [InlineData("null")]
    public void An_unreadable_record_counts_as_never_stored_and_is_kept_until_its_level_changes(string text)
    {
        // This start is used just to plant the text; the next one has to cope with it. The cases
        // cover broken JSON, a wrong root type, a member of the wrong type and a JSON null.
        Start().Rig.Store.SetString("SaveData_L2", text);
        var (rig, progress, catalogue) = Start();

        // With no usable record, L2 takes its start state from the catalogue, which is locked.
        Assert.False(catalogue.Levels[1].LevelProgressInfo!.IsLevelUnlocked);
        var warning = Assert.Single(rig.Log.Messages(LogLevel.Warning));
        Assert.Contains(text, warning, StringComparison.Ordinal);

        // Another level's change saves the rest, not the unread text.
        progress.ProcessLevelResult(new LevelResultInfo("L1", 5));
        Assert.Equal(text, rig.OnDisk().GetString("SaveData_L2"));

        // The unread text is still in the store, so no copy is due yet.
        Assert.Empty(Directory.GetFiles(DataDir, "*.bad-*"));

        // The level's own change writes over the unread text: a copy of the file holding it is kept first.
        progress.UnlockLevel(catalogue.Levels[1]);
        Assert.Equal(Stored(true, false, 0), rig.OnDisk().GetString("SaveData_L2"));
        var copy = Assert.Single(Directory.GetFiles(DataDir, "*.bad-*"));
        // The copy is a complete settings file, so the old text can be read from it under the same
        // key.
        Assert.Equal(text, new SettingsFileCopy(copy).GetString("SaveData_L2"));
        // One warning came at start for the unread text and the second reports the copy.
        Assert.Equal(2, rig.Log.Messages(LogLevel.Warning).Count());
        Assert.Contains($"copied it to '{copy}' before it is written over", rig.Log.Messages(LogLevel.Warning).Last(), StringComparison.Ordinal);

        // Only the first overwrite needs the copy.
        progress.ProcessLevelResult(new LevelResultInfo("L2", 7));
        Assert.Single(Directory.GetFiles(DataDir, "*.bad-*"));
    }

    [Fact]
    public void A_cleared_level_whose_successor_was_left_locked_unlocks_it_at_start_and_only_then_writes()
    {
        // What an older game left when it stopped between the result and the unlock.
        var (first, _, _) = Start();
        // L1 is cleared while its successor is stored as locked, the state that the next start has
        // to repair.
        first.Store.SetString("SaveData_L1", Stored(true, true, 50));
        first.Store.SetString("SaveData_L2", Stored(false, false, 0));

        var (rig, progress, _) = Start();

        Assert.True(progress.GetLevelInfo("L2")!.IsLevelUnlocked);
        // The repair goes no further than L2, because L2 itself isn't cleared.
        Assert.False(progress.GetLevelInfo("L3")!.IsLevelUnlocked);
        Assert.Equal(Stored(true, false, 0), rig.OnDisk().GetString("SaveData_L2"));
        Assert.Equal(["Unlocked L2: the level before was cleared but the unlock had not been saved."], rig.Log.Messages(LogLevel.Information));

        // A sound save needs no repair: nothing is written at start.
        var before = File.GetLastWriteTimeUtc(rig.StoreFile);
        var bytes = File.ReadAllBytes(rig.StoreFile);
        var (again, _, _) = Start();
        Assert.Equal(bytes, File.ReadAllBytes(again.StoreFile));
        Assert.Empty(again.Log.Lines);
        Assert.Equal(before, File.GetLastWriteTimeUtc(again.StoreFile));
    }

    [Fact]
    public void A_win_clears_the_level_and_unlocks_the_next_and_the_last_level_only_clears()
    {
        // That the two reach the disk in one write, a kill can't split, is WinCrashTests' part.
        var (rig, progress, _) = Start();

        progress.RecordWin(new LevelResultInfo("L1", 30));
        progress.RecordWin(new LevelResultInfo("L3", 10));

        var disk = rig.OnDisk();
        Assert.Equal(Stored(true, true, 30), disk.GetString("SaveData_L1"));
        Assert.Equal(Stored(true, false, 0), disk.GetString("SaveData_L2"));
        // L3 was won while still locked and stays locked: a win sets the winner's cleared flag and
        // score, and the unlock goes to the successor. L3 has none, and that is not logged as an
        // error.
        Assert.Equal(Stored(false, true, 10), disk.GetString("SaveData_L3"));
        Assert.Empty(rig.Log.Lines);
    }

    /// <summary>
    /// Two entries with one ID share a single key, SaveData_Twin, so only one of them can own the
    /// record.
    /// </summary>
    [Fact]
    public void A_repeated_level_id_keeps_the_first_entrys_progress()
    {
        var first = ServiceRig.Level("Twin", true);
        var second = ServiceRig.Level("Twin");
        var (rig, progress, _) = Start(first, second, ServiceRig.Level("L3"));

        progress.ProcessLevelResult(new LevelResultInfo("Twin", 90));

        Assert.True(first.LevelProgressInfo!.IsLevelCleared);
        Assert.False(second.LevelProgressInfo!.IsLevelCleared);
        // If the second entry were saved as well, its locked, uncleared state with score 0 would
        // replace this text.
        Assert.Equal(Stored(true, true, 90), rig.OnDisk().GetString("SaveData_Twin"));

        // New level objects are passed in, so the 90 must come from the stored record.
        var (_, reloaded, _) = Start(ServiceRig.Level("Twin", true), ServiceRig.Level("Twin"), ServiceRig.Level("L3"));
        Assert.Equal(90, reloaded.GetLevelInfo("Twin")!.LevelHighScore);
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        var (_, progress, catalogue) = Start();
        progress.ProcessLevelResult(new LevelResultInfo("L1", 12));
        progress.UnlockLevel(catalogue.Levels[1]);

        var (rig, _, reloaded) = Start();

        // Tuples are unlocked, cleared and high score: L1 from the result, L2 from the unlock, L3
        // unchanged.
        Assert.Equal([(true, true, 12), (true, false, 0), (false, false, 0)],
            reloaded.Levels.Select(l => (l.LevelProgressInfo!.IsLevelUnlocked, l.LevelProgressInfo.IsLevelCleared, l.LevelProgressInfo.LevelHighScore)));
        Assert.Empty(rig.Log.Lines);
    }
}
