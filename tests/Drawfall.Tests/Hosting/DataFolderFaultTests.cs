/*
 * Starts the game through GameBoot on a troubled data folder, mostly plays it with RunSession,
 * then checks the exit code, the player's notices, the console and what is left on disk. Each test
 * works in its own temporary folder, where the data folder doesn't exist until the test or the
 * game creates it. Notices are read while the boot is still open, files mostly after it is
 * disposed.
 */
using Drawfall.Hosting;
using Engine.Core;
using Engine.Persistence;
using Engine.Tests.Persistence;

namespace Drawfall.Tests.Hosting;

/// <summary>Whole runs of the game on a data folder that fills up or can't be locked.</summary>
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private string DataDir => temp.Combine("data");

    /// <summary>
    /// Replays the stored solution of the first level without a window. Tests that don't need the
    /// win drop the input with a `with` expression.
    /// </summary>
    private LaunchOptions LevelOneWin => new()
    {
        Scene = "Level_01",
        Headless = true,
        Frames = 1500,
        InputFile = Path.Combine(GameBoot.DefaultContentRoot(), "solutions", "Level_01.json"),
        DataDir = DataDir,
    };

    [Fact]
    public void On_a_full_disk_a_won_level_plays_to_the_end_exits_0_says_once_that_progress_is_not_saved_and_keeps_the_last_save()
    {
        // A first run on a healthy disk leaves a real save to compare with. It is disposed before
        // the second run opens the same folder.
        using (var earlier = GameBoot.Start(LevelOneWin with { InputFile = null, Frames = 1 }, TextWriter.Null))
            earlier!.Store!.SetInt("Coins", 1234);
        var lastGoodSave = File.ReadAllBytes(Path.Combine(DataDir, SettingsStore.FileName));

        var console = new StringWriter();
        var capture = new LogCapture();
        int exit;
        IReadOnlyList<string> notices;
        // FullDiskFiles stands in for the file system and is full from the start, so the boot
        // itself already meets the fault.
        using (var boot = GameBoot.Start(LevelOneWin, console, capture, new FullDiskFiles(full: true)))
        {
            Assert.NotNull(boot);
            exit = new RunSession(boot, LevelOneWin).Run();
            notices = PlayerNotices.Of(boot.Runtime).Posted;
            // Makes sure the run got as far as winning, so that exit code 0 isn't that of a run
            // that merely ran out of frames.
            Assert.True(capture.Contains(LogLevel.Information, "Level 'Level_01' won"), "the level should be won on the full disk");
        }

        Assert.Equal(0, exit);
        Assert.Equal([$"Progress will not be saved: {FullDiskFiles.NoSpace}."], notices);
        var text = console.ToString();
        Assert.Equal(1, Count(text, "Progress will not be saved"));
        // The log file can't be written either, and that too is told once, not for each line.
        Assert.Equal(1, Count(text, "the log file in"));
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
        // Comparing bytes shows the old save was neither cut short nor replaced; the next check
        // shows no half-written temporary file stayed behind.
        Assert.Equal(lastGoodSave, File.ReadAllBytes(Path.Combine(DataDir, SettingsStore.FileName)));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp*"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void A_lock_that_is_not_a_plain_file_counts_as_held_and_the_run_saves_nothing(string kind)
    {
        Directory.CreateDirectory(DataDir);
        var lockPath = Path.Combine(DataDir, DataDirectoryLock.FileName);
        // The link points at a name that doesn't exist, so the path is taken although there is no
        // file behind it to open.
        if (kind == "folder")
            Directory.CreateDirectory(lockPath);
        else
            File.CreateSymbolicLink(lockPath, Path.Combine(DataDir, "gone"));

        var console = new StringWriter();
        using (var boot = GameBoot.Start(LevelOneWin, console))
        {
            Assert.NotNull(boot);
            Assert.Equal(0, new RunSession(boot, LevelOneWin).Run());
            // Sets a value after the run as well, so that at least one save is attempted whatever
            // the level did.
            boot.Store!.SetInt("Coins", 99);
            var notice = Assert.Single(PlayerNotices.Of(boot.Runtime).Posted);
            Assert.Contains("can't be locked", notice, StringComparison.Ordinal);
            Assert.Contains("will not save progress", notice, StringComparison.Ordinal);
        }

        // The lock entry made above is all the folder may hold: no settings file and no log.
        Assert.Equal([DataDirectoryLock.FileName], Directory.EnumerateFileSystemEntries(DataDir).Select(Path.GetFileName));
        Assert.Contains("will not save progress", console.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("lock file")]
    public void A_data_folder_or_lock_removed_under_a_running_game_stops_its_saves_and_tells_the_player(string removed)
    {
        var console = new StringWriter();
        using var boot = GameBoot.Start(LevelOneWin with { InputFile = null }, console);
        Assert.NotNull(boot);
        // This value reaches the disk before the folder or lock is removed, and is the one looked
        // for at the end.
        boot.Store!.SetInt("Coins", 5);
        if (removed == "folder")
            Directory.Delete(DataDir, recursive: true);
        else
            File.Delete(Path.Combine(DataDir, DataDirectoryLock.FileName));

        // Two saves after the removal, so that the single notice below proves it isn't repeated
        // for each failed save.
        boot.Store.SetInt("Coins", 6);
        boot.Store.SetInt("Coins", 7);

        var notice = Assert.Single(PlayerNotices.Of(boot.Runtime).Posted);
        Assert.StartsWith("Progress will not be saved: the data folder", notice, StringComparison.Ordinal);
        Assert.Contains("was removed while the game ran", console.ToString(), StringComparison.Ordinal);
        // A deleted folder must stay deleted; a save must not quietly create it again.
        Assert.Equal(removed != "folder", Directory.Exists(DataDir));
        // A fresh store reads from disk, so 5 shows that neither 6 nor 7 was written once the lock
        // was gone.
        if (removed != "folder")
            Assert.Equal(5, new SettingsStore(DataDir, new Logger(), () => DateTimeOffset.UnixEpoch).GetInt("Coins"));
    }

    private static int Count(string text, string part)
    {
        var count = 0;
        // Moves on by the length of `part` after each hit, so matches don't overlap: "aa" counts
        // twice in "aaaa". An empty `part` would never advance, so callers must pass some text.
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
