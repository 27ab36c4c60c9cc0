/*
 * Checks what a SettingsStore leaves on disk, in memory and in the log when writes fail, its
 * folder disappears or the lock can't be taken. FullDiskFiles turns write failures on and off,
 * while DataDirectoryLock stands for ownership of a folder. Results are read back from the raw
 * file or through a second store on the same folder, so they show what was really saved. xUnit
 * makes a new instance for each test, so the temporary folder and the captured log start empty.
 */
using Engine.Core;
using Engine.Persistence;

namespace Engine.Tests.Persistence;

/// <summary>The store on a disk that fills up, and in a folder that vanishes under a running copy.</summary>
public sealed class SettingsStoreFaultTests : IDisposable
{
    /// <summary>
    /// The clock given to the stores. It ends up in the names of copies set aside: this instant
    /// becomes ".bad-20250304T050607Z".
    /// </summary>
    private static readonly DateTimeOffset FixedNow = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);

    private readonly TempDirectory temp = new();
    private readonly LogCapture capture = new();
    private readonly Logger logger = new();

    public SettingsStoreFaultTests() => logger.AddSink(capture);

    public void Dispose() => temp.Dispose();

    private string StorePath => temp.Combine(SettingsStore.FileName);

    [Fact]
    public void On_a_full_disk_the_last_good_save_stays_one_problem_is_raised_and_one_error_logged()
    {
        var disk = new FullDiskFiles();
        var store = new SettingsStore(temp.Path, logger, () => FixedNow, StoreAccess.ReadWrite, disk, null);
        var problems = new List<string>();
        store.OnSavingProblem += problems.Add;
        store.SetInt("Coins", 10);
        // SetInt has already saved by the time it returns, so the file can be read here without
        // waiting.
        var goodSave = File.ReadAllBytes(StorePath);

        disk.Full = true;
        // Nine failing writes in a row; only one problem and one log line may come of them, not
        // nine.
        for (var coins = 11; coins < 20; coins++)
            store.SetInt("Coins", coins);

        Assert.Equal(19, store.GetInt("Coins"));
        // Each failed write put half its bytes on disk before throwing, so an unchanged file shows
        // that none of them went into the settings file itself.
        Assert.Equal(goodSave, File.ReadAllBytes(StorePath));
        Assert.Equal([FullDiskFiles.NoSpace], problems);
        var error = Assert.Single(capture.Lines);
        Assert.Equal($"Could not save settings to '{StorePath}': {FullDiskFiles.NoSpace}", error.Message);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp*"));

        // Space again: the next write saves everything kept in memory.
        disk.Full = false;
        // Writing another key is enough to save Coins as 19, because a save covers the whole store
        // and not just the changed entry.
        store.SetInt("Other", 1);
        Assert.Equal(19, new SettingsStore(temp.Path, logger, () => FixedNow).GetInt("Coins"));
    }

    [Fact]
    public void A_copy_aside_that_runs_out_of_space_is_removed_and_the_file_kept()
    {
        // 1.5 is not an integer, so "bad" can't be loaded while "keep" can. That makes the store
        // try to copy the file aside.
        const string withBadEntry = "{\"ints\":{\"keep\":7,\"bad\":1.5}}";
        File.WriteAllText(StorePath, withBadEntry);

        // The disk is full from the start, so the copy made during construction breaks off
        // halfway.
        var store = new SettingsStore(temp.Path, logger, () => FixedNow, StoreAccess.ReadWrite, new FullDiskFiles(full: true), null);

        Assert.Equal(7, store.GetInt("keep"));
        Assert.Equal(withBadEntry, File.ReadAllText(StorePath));
        // The settings file is the only one left, so the half-made copy was deleted.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
        Assert.Contains(capture.Lines, l => l.Message.Contains($"could not copy it aside ({FullDiskFiles.NoSpace})", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_whose_locked_folder_vanished_stops_saving_and_leaves_the_next_owner_alone()
    {
        var folder = temp.Combine("data");
        Directory.CreateDirectory(folder);
        var firstLock = DataDirectoryLock.TryAcquire(folder, out _, out _)!;
        var first = new SettingsStore(folder, logger, () => FixedNow, StoreAccess.Exclusive, null, firstLock);
        var problems = new List<string>();
        first.OnSavingProblem += problems.Add;
        first.SetInt("Coins", 100);

        // The folder is deleted under the running copy; a second copy makes it again and takes the lock.
        Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        using var secondLock = DataDirectoryLock.TryAcquire(folder, out _, out var error);
        // This succeeds although firstLock is not released yet, since the new folder does not
        // contain the old lock file.
        Assert.NotNull(secondLock);
        var second = new SettingsStore(folder, logger, () => FixedNow, StoreAccess.Exclusive, null, secondLock);
        second.SetInt("Coins", 5);

        // Both stores use the same path, so a save here would land in the second owner's folder
        // and replace its 5.
        first.SetInt("Coins", 101);
        first.SetInt("Coins", 102);

        Assert.Equal(5, new SettingsStore(folder, new Logger(), () => FixedNow).GetInt("Coins"));
        var reason = Assert.Single(problems);
        Assert.Contains("was removed while the game ran", reason, StringComparison.Ordinal);
        Assert.Equal(reason, first.SavingDisabledReason);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(reason, StringComparison.Ordinal));
        // Released only now, so the first store still held its lock while it tried to write.
        firstLock.Dispose();
    }

    [Fact]
    public void A_removed_folder_is_not_made_again_by_the_copy_that_owned_it()
    {
        var folder = temp.Combine("data");
        Directory.CreateDirectory(folder);
        using var folderLock = DataDirectoryLock.TryAcquire(folder, out _, out _)!;
        var store = new SettingsStore(folder, logger, () => FixedNow, StoreAccess.Exclusive, null, folderLock);
        store.SetInt("Coins", 1);

        Directory.Delete(folder, recursive: true);
        // The save has to fail without creating the missing folder; the reason is then kept in
        // SavingDisabledReason.
        store.SetInt("Coins", 2);

        Assert.False(Directory.Exists(folder));
        Assert.NotNull(store.SavingDisabledReason);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    [InlineData("fifo")]
    public void A_lock_that_is_not_a_plain_file_cannot_be_taken(string kind)
    {
        var path = temp.Combine(DataDirectoryLock.FileName);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                // Opening for creation through this link would make a file at "nowhere" instead of
                // a lock in the folder.
                File.CreateSymbolicLink(path, temp.Combine("nowhere"));
                break;
            default:
                // Opening a FIFO can block until the other end is opened, so a plain open could
                // hang here.
                TempDirectory.MakeFifo(path);
                break;
        }

        using var first = DataDirectoryLock.TryAcquire(temp.Path, out _, out var error);
        Assert.Null(first);
        Assert.Contains(DataDirectoryLock.FileName, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_entry_set_aside_before_an_overwrite_is_copied_whole()
    {
        // The file itself is valid JSON; only the text inside the entry is broken. Loading
        // therefore logs nothing, and it is the caller that reports the entry as unreadable.
        File.WriteAllText(StorePath, "{\"strings\":{\"SaveData_L1\":\"{oops\"}}");
        var store = new SettingsStore(temp.Path, logger, () => FixedNow);

        store.KeepCopyBeforeOverwrite("entry \"SaveData_L1\" can't be read");
        store.SetString("SaveData_L1", "{}");

        // Read after the overwrite, so the copy must hold the bytes from before it.
        var copy = StorePath + ".bad-20250304T050607Z";
        Assert.Equal("{\"strings\":{\"SaveData_L1\":\"{oops\"}}", File.ReadAllText(copy));
        var warning = Assert.Single(capture.Lines);
        Assert.Equal($"Settings file '{StorePath}': entry \"SaveData_L1\" can't be read; copied it to '{copy}' before it is written over.", warning.Message);
    }

    [Fact]
    public void Work_waiting_for_a_save_runs_after_a_good_write_and_is_dropped_after_a_failed_one()
    {
        var disk = new FullDiskFiles();
        var store = new SettingsStore(temp.Path, logger, () => FixedNow, StoreAccess.ReadWrite, disk, null);
        var ran = new List<string>();

        store.WriteTogether(() =>
        {
            store.SetInt("Coins", 1);
            // The callback opens its own store and reads 1 from disk, which shows that the file is
            // in place before waiting work runs. Inside the batch nothing is saved yet, so the
            // list is still empty there.
            store.WhenSaved(() => ran.Add("saved " + new SettingsStore(temp.Path, new Logger(), () => FixedNow).GetInt("Coins")));
            Assert.Empty(ran);
        });
        disk.Full = true;
        store.WriteTogether(() =>
        {
            store.SetInt("Coins", 2);
            store.WhenSaved(() => ran.Add("not saved"));
        });
        // Outside a batch, with Coins = 2 still unsaved, the work is dropped as well and does not
        // run at once.
        store.WhenSaved(() => ran.Add("while the disk is full"));

        Assert.Equal(["saved 1"], ran);
        Assert.False(store.IsSaved);
    }
}
