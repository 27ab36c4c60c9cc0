/*
 * Checks how a SettingsStore treats a folder that holds unreadable files, planted links, leftovers
 * or another copy's claim. Open builds stores on one temporary folder with a chosen StoreAccess,
 * and opening again shows what reached the disk. The access decides the behaviour: ReadWrite
 * saves, ReadOnly keeps changes in memory, and Exclusive also clears leftover temporary files. The
 * last three tests cover folder creation, the folder lock and the log file without a store.
 */
using Engine.Core;
using Engine.Persistence;

namespace Engine.Tests.Persistence;

/// <summary>The store's folder shared, tampered with or out of reach: nothing is lost, nothing outside is touched.</summary>
public sealed class SettingsStoreSafetyTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly LogCapture capture = new();
    private readonly Logger logger = new();

    public SettingsStoreSafetyTests() => logger.AddSink(capture);

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Stores opened here share the folder and the logger but no memory, so a value seen by a later
    /// one came from disk, and warnings from all of them land in one capture.
    /// </summary>
    private SettingsStore Open(StoreAccess access = StoreAccess.ReadWrite) =>
        new(temp.Path, logger, () => DateTimeOffset.UnixEpoch, access);

    private string StorePath => temp.Combine(SettingsStore.FileName);

    [Theory]
    [InlineData("fifo", "it is a FIFO (named pipe), not a regular file")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("device", "it is a device, not a regular file")]
    public void A_settings_file_that_cannot_be_read_is_left_alone_and_nothing_is_saved(string kind, string why)
    {
        if (!OperatingSystem.IsLinux())
            return;
        switch (kind)
        {
            case "fifo": TempDirectory.MakeFifo(StorePath); break;
            case "folder": Directory.CreateDirectory(StorePath); break;
            // Reading this device never reaches an end, and a FIFO without a writer can block, so
            // the store has to refuse by the kind of file before reading it.
            case "device": File.CreateSymbolicLink(StorePath, "/dev/zero"); break;
        }

        var store = Open();
        var problems = new List<string>();
        store.OnSavingProblem += problems.Add;
        store.SetInt("a", 1);
        // A second write shows that the problem is raised once and not for each write, while
        // values are still kept in memory.
        store.SetInt("b", 2);

        var warning = Assert.Single(capture.Lines);
        Assert.Equal($"Settings file '{StorePath}' can't be read: {why}. It is left as it is; progress will not be saved in this run.", warning.Message);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Single(problems);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.bad-*"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp*"));
        Assert.NotNull(store.SavingDisabledReason);
    }

    [Fact]
    public void A_read_only_store_loads_but_never_writes()
    {
        Open().SetInt("a", 1);
        var before = File.ReadAllText(StorePath);

        var store = Open(StoreAccess.ReadOnly);
        var problems = new List<string>();
        store.OnSavingProblem += problems.Add;
        store.SetInt("a", 5);
        // A batch is tried as well as a plain write, since either could trigger a save.
        store.WriteTogether(() => store.SetString("s", "x"));

        Assert.Equal(5, store.GetInt("a"));
        Assert.Equal(before, File.ReadAllText(StorePath));
        Assert.Equal(["another copy of the game is using this data folder"], problems);
        // A listener that comes late still hears it.
        var late = new List<string>();
        // The reason is passed on during subscription itself; no further write is needed.
        store.OnSavingProblem += late.Add;
        Assert.Single(late);
    }

    [Fact]
    public void Writes_never_follow_a_link_planted_at_a_temporary_name()
    {
        var victim = temp.Combine("victim.txt");
        File.WriteAllText(victim, "keep me");
        // Opening this name for writing would follow the link and overwrite the victim.
        File.CreateSymbolicLink(StorePath + ".tmp", victim);

        var store = Open();
        store.SetInt("a", 1);
        // The second save covers the state after the first one has dealt with the link.
        store.SetInt("a", 2);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_removed_only_by_the_owner_of_the_folder()
    {
        Open().SetInt("a", 1);
        var stale = StorePath + ".tmp-123-dead";
        File.WriteAllText(stale, "half");

        // ReadWrite access does not claim the folder, so the leftover might be another copy's
        // write in progress and stays.
        _ = Open();
        Assert.True(File.Exists(stale));
        Assert.Equal(1, Open(StoreAccess.Exclusive).GetInt("a"));
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void Missing_parent_folders_are_made_for_the_user_only()
    {
        // Unix file modes are not supported on Windows.
        if (OperatingSystem.IsWindows())
            return;
        var deep = temp.Combine("a", "b", "drawfall");
        Assert.True(DataDirectory.TryCreate(deep, logger));
        // This is mode 0700. It is checked at each level that was made, as the parents could
        // otherwise be open to other users.
        var userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Assert.Equal(userOnly, File.GetUnixFileMode(temp.Combine("a")));
        Assert.Equal(userOnly, File.GetUnixFileMode(temp.Combine("a", "b")));
        Assert.Equal(userOnly, File.GetUnixFileMode(deep));
    }

    [Fact]
    public void The_folder_lock_is_held_until_released()
    {
        using (var first = DataDirectoryLock.TryAcquire(temp.Path, out var heldElsewhere, out var error))
        {
            Assert.NotNull(first);
            Assert.False(heldElsewhere, error);
            // A second attempt fails even within the same process, and heldElsewhere tells this
            // case apart from a lock that can't be opened.
            Assert.Null(DataDirectoryLock.TryAcquire(temp.Path, out heldElsewhere, out error));
            Assert.True(heldElsewhere);
            Assert.Contains("another copy of the game is using", error, StringComparison.Ordinal);
        }

        // The block above has disposed the first lock, so the folder is free again.
        using var again = DataDirectoryLock.TryAcquire(temp.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_log_file_that_is_a_link_is_replaced_not_written_through()
    {
        var victim = temp.Combine("victim.txt");
        File.WriteAllText(victim, "keep me");
        var logPath = temp.Combine("drawfall.log");
        File.CreateSymbolicLink(logPath, victim);

        // The sink is closed before the files are read, so the line has been written out.
        using (var sink = new FileLogSink(logPath))
        {
            Assert.True(sink.IsOpen, sink.OpenError);
            sink.Write(new LogLine(LogLevel.Information, "hello"));
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget means that the path is now a file of its own and no longer a link.
        Assert.Null(new FileInfo(logPath).LinkTarget);
        Assert.Contains("hello", File.ReadAllText(logPath), StringComparison.Ordinal);
    }
}
