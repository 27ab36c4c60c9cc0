/*
 * Boots the game on a real temporary folder to check what happens when progress can't be saved
 * there: another copy holds the folder, the folder can't be created, or the store's file can't be
 * written. Each test starts GameBoot with a console writer of its own and looks at the notices
 * posted to the player, and where it matters at the console text or the files on disk. In the
 * first test both copies live in one process, and the one started first keeps the right to save.
 */
using Drawfall.Hosting;
using Engine.Core;
using Engine.Scenes;
using Engine.Tests.Persistence;

namespace Drawfall.Tests.Hosting;

public sealed class SharedDataFolderTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Builds a new value on each read but with the same folder, which is what makes two boots in
    /// one test compete.
    /// </summary>
    private LaunchOptions Options => new() { Scene = "Fixture_Win", Headless = true, DataDir = temp.Path };

    [Fact]
    public void A_second_copy_on_the_same_folder_runs_without_saving_and_says_so()
    {
        var firstConsole = new StringWriter();
        var secondConsole = new StringWriter();
        using var first = GameBoot.Start(Options, firstConsole);
        Assert.NotNull(first);
        first.Store!.SetInt("Coins", 10);
        first.Runtime.Log.Info("first copy here");

        using (var second = GameBoot.Start(Options, secondConsole))
        {
            Assert.NotNull(second);
            Assert.Equal(10, second.Store!.GetInt("Coins"));
            // This value must not reach the file: the first copy's 10 is looked for there at the
            // end.
            second.Store.SetInt("Coins", 999);
            HeadlessHost.Run(second.Runtime, 10, Options.Dt);
            // Nor does it add to the first copy's analytics file.
            Assert.NotNull(first.Runtime.ProjectContainer.Resolve<Backend.AnalyticsManager>().Outbox);
            Assert.Null(second.Runtime.ProjectContainer.Resolve<Backend.AnalyticsManager>().Outbox);
            Assert.Equal(
                [$"Another copy of Drawfall is using '{temp.Path}': this one will not save progress."],
                PlayerNotices.Of(second.Runtime).Posted);
        }

        Assert.Contains("this one will not save progress", secondConsole.ToString(), StringComparison.Ordinal);
        Assert.Empty(PlayerNotices.Of(first.Runtime).Posted);
        // A write after the second copy is gone shows that the first still owns the file and that
        // its next save doesn't carry 999 along.
        first.Store.SetInt("Level", 2);
        var text = File.ReadAllText(temp.Combine("settings.json"));
        Assert.Contains("\"Coins\": 10", text, StringComparison.Ordinal);
        Assert.Contains("\"Level\": 2", text, StringComparison.Ordinal);
        // The second copy kept its hands off the first one's log.
        Assert.Contains("first copy here", File.ReadAllText(temp.Combine(SaveFolder.LogFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_tells_the_player_once()
    {
        var blocked = temp.Combine("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var console = new StringWriter();

        // The parent of the requested folder is an ordinary file, so the folder can't be created,
        // yet the boot still has to return a game.
        using var boot = GameBoot.Start(Options with { DataDir = Path.Combine(blocked, "drawfall") }, console);

        Assert.NotNull(boot);
        var notice = Assert.Single(PlayerNotices.Of(boot.Runtime).Posted);
        Assert.StartsWith("Progress will not be saved: the data folder", notice, StringComparison.Ordinal);
        Assert.Contains(notice, console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_write_tells_the_player_once()
    {
        var console = new StringWriter();
        using var boot = GameBoot.Start(Options, console);
        Assert.NotNull(boot);
        // A folder where the store's file should be renamed to: every write fails.
        File.Delete(temp.Combine("settings.json"));
        Directory.CreateDirectory(temp.Combine("settings.json"));

        boot.Store!.SetInt("a", 1);
        // Fails like the write before it, so that Single below proves the notice isn't repeated.
        boot.Store.SetInt("a", 2);

        var notice = Assert.Single(PlayerNotices.Of(boot.Runtime).Posted);
        Assert.StartsWith("Progress will not be saved: ", notice, StringComparison.Ordinal);
        // Guards against a doubled phrase, where the reason after the colon would start with the
        // word progress again.
        Assert.DoesNotContain("saved: progress", notice, StringComparison.OrdinalIgnoreCase);
    }
}
