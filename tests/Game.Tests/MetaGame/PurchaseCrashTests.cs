using System.Globalization;
using Economy;
using MetaGame;
using Xunit.Abstractions;
using Helper = ServiceProcess.Program;

namespace Game.Tests.MetaGame;

/// <summary>
/// Kills a process that buys item after item (tests/ServiceProcess) with SIGKILL and checks that every purchase on
/// disk is whole: the coins spent match the items owned exactly. Killing on "paid" lands between taking the coins
/// and handing the item over; killing on "bought" lands at the start of the next purchase.
/// </summary>
public sealed class PurchaseCrashTests(ITestOutputHelper output) : DataFolderTest
{
    [Theory]
    [InlineData("paid", 60)]
    [InlineData("paid", 97)]
    [InlineData("paid", 151)]
    [InlineData("bought", 203)]
    [InlineData("bought", 257)]
    public async Task A_purchase_killed_at_any_moment_is_on_disk_whole_or_not_at_all(string killOn, int killAfter)
    {
        var lines = await ServiceProcessRun.RunUntilKilled(["purchase", DataDir], line => line == $"{killOn} {killAfter}");
        var lastBought = lines.Select(Bought).Max();

        var store = new ServiceRig(DataDir).OnDisk();
        var owned = 0;
        var spent = 0L;
        while (store.GetInt(EquipablesManager.UnlockedKey(Helper.ItemID(owned))) == 1)
            spent += Helper.Price(owned++);
        var coins = store.GetInt(PlayerWallet.COINS_ID, -1);
        output.WriteLine($"last bought item {lastBought}, {owned} items owned, {coins} coins");

        // Items are bought in order, so a gap would be a purchase lost from the middle.
        Assert.Equal(0, store.GetInt(EquipablesManager.UnlockedKey(Helper.ItemID(owned + 1))));
        // The purchase under way at the kill may have reached the disk before its number was printed.
        Assert.InRange(owned, lastBought + 1, lastBought + 2);
        Assert.Equal(Helper.StartCoins - spent, coins);
    }

    private static int Bought(string line) =>
        line.StartsWith("bought ", StringComparison.Ordinal) ? int.Parse(line.AsSpan(7), CultureInfo.InvariantCulture) : -1;
}
