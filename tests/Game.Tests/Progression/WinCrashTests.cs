using System.Globalization;
using Progression;
using Xunit.Abstractions;
using Helper = ServiceProcess.Program;

namespace Game.Tests.Progression;

/// <summary>
/// Kills a process that wins level after level (tests/ServiceProcess "wins") with SIGKILL and checks the save it
/// leaves as written, without the repair a later start would make: every cleared level has its successor unlocked,
/// so no kill can leave the next level locked for good.
/// </summary>
public sealed class WinCrashTests(ITestOutputHelper output) : DataFolderTest
{
    // A win takes a few milliseconds; the kills land at spread points of the one after the reported one.
    [Theory]
    [InlineData(40, 0)]
    [InlineData(61, 400)]
    [InlineData(77, 800)]
    [InlineData(95, 1200)]
    [InlineData(113, 1600)]
    [InlineData(131, 2000)]
    [InlineData(151, 2400)]
    [InlineData(173, 2800)]
    [InlineData(197, 3300)]
    public async Task A_win_killed_at_any_moment_is_on_disk_cleared_and_unlocked_together_or_not_at_all(int killAfter, int delayMicroseconds)
    {
        var lines = await ServiceProcessRun.RunUntilKilled(["wins", DataDir], line => Won(line) >= killAfter, TimeSpan.FromMicroseconds(delayMicroseconds), inStep: true);
        var lastWon = lines.Select(Won).Max();

        var store = new ServiceRig(DataDir).OnDisk();
        LevelProgressInfo Stored(int i) =>
            LevelProgressJson.TryRead(store.GetString(ProgressManager.LEVEL_SAVE_KEY + Helper.LevelID(i)), out var record)
                ? record
                : new LevelProgressInfo(i == 0);
        var cleared = 0;
        while (Stored(cleared).IsLevelCleared)
            cleared++;
        output.WriteLine($"last won level {lastWon}, {cleared} levels cleared on disk");

        for (var i = 0; i <= cleared; i++)
            Assert.True(Stored(i).IsLevelUnlocked, $"level {i} is locked after level {i - 1} was cleared");
        Assert.False(Stored(cleared + 1).IsLevelUnlocked);
        // The win under way at the kill may have reached the disk before its number was printed.
        Assert.InRange(cleared, lastWon + 1, lastWon + 2);
    }

    private static int Won(string line) =>
        line.StartsWith("won ", StringComparison.Ordinal) ? int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture) : -1;
}
