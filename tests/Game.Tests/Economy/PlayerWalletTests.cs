/*
 * Checks a coin wallet's balance, the changes it announces and what reaches the store file. Start
 * can write a balance through one ServiceRig and then builds a second on the same data folder, so
 * the wallet loads it from disk as after a restart. The tests compare the wallet with rig.OnDisk()
 * to show that a change was stored and not just held in memory.
 */
using Economy;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;

namespace Game.Tests.Economy;

public sealed class PlayerWalletTests : DataFolderTest
{
    private (ServiceRig Rig, PlayerWallet Wallet, List<int> Changes) Start(int? storedCoins = null)
    {
        // Null leaves the folder without a store file, whereas 0 writes one that holds a zero
        // balance.
        if (storedCoins is { } coins)
            new ServiceRig(DataDir).Store.SetInt("Coins", coins);
        var rig = new ServiceRig(DataDir);
        var wallet = rig.Add(new PlayerWallet());
        var changes = new List<int>();
        // Subscribed before rig.Start, because loading announces the balance and a later listener
        // would miss it.
        wallet.OnCoinsChanged += changes.Add;
        rig.Start();
        return (rig, wallet, changes);
    }

    [Fact]
    public void A_fresh_wallet_holds_nothing_and_stores_nothing()
    {
        var (rig, wallet, changes) = Start();

        Assert.Equal(0, wallet.Coins);
        Assert.Equal([0], changes);
        Assert.False(File.Exists(rig.StoreFile));
    }

    [Fact]
    public void Loading_announces_the_whole_stored_balance_and_writes_nothing()
    {
        var (rig, wallet, changes) = Start(storedCoins: 750);
        var before = File.ReadAllBytes(rig.StoreFile);

        Assert.Equal(750, wallet.Coins);
        Assert.Equal([750], changes);
        Assert.Equal(before, File.ReadAllBytes(rig.StoreFile));
    }

    [Theory]
    [InlineData(100, 0, true, 100)]
    [InlineData(100, 40, true, 60)]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(5000, -1, false, 5000)]
    [InlineData(0, int.MinValue, false, 0)]
    public void Spending_needs_a_covered_non_negative_amount(int balance, int amount, bool accepted, int after)
    {
        var (rig, wallet, changes) = Start(storedCoins: balance);
        // Drops the announcement made by loading, so the list holds only what the spend raises.
        changes.Clear();
        var bytesBefore = File.ReadAllBytes(rig.StoreFile);

        // A negative amount has to be refused because subtracting it would add coins: 5000 - (-1)
        // would be 5001.
        Assert.Equal(accepted, wallet.SpendCoins(amount));

        Assert.Equal(after, wallet.Coins);
        // The default of -1 tells a missing key from a stored balance of 0.
        Assert.Equal(after, rig.OnDisk().GetInt("Coins", -1));
        if (accepted)
            Assert.Equal([-amount], changes);
        else
            Assert.Empty(changes);
        if (!accepted)
            Assert.Equal(bytesBefore, File.ReadAllBytes(rig.StoreFile));
    }

    [Theory]
    [InlineData(0, 250, 250)]
    [InlineData(1000, -300, 700)]
    [InlineData(100, -500, -400)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(-2_000_000_000, -2_000_000_000, int.MinValue)]
    public void Adding_stores_the_new_balance_and_announces_the_amount_without_wrapping(int balance, int amount, int after)
    {
        var (rig, wallet, changes) = Start(storedCoins: balance);
        changes.Clear();

        // The sum stops at the int limits: int.MaxValue - 5 plus 10 gives int.MaxValue, yet the
        // announced amount is still 10, not the 5 that fitted. Adding may also take the balance
        // below zero, as 100 - 500 = -400 shows.
        wallet.AddCoins(amount);

        Assert.Equal(after, wallet.Coins);
        Assert.Equal(after, rig.OnDisk().GetInt("Coins"));
        Assert.Equal([amount], changes);
    }

    [Fact]
    public void A_paid_spend_runs_its_hand_over_and_a_refused_one_does_not()
    {
        var (rig, wallet, _) = Start(storedCoins: 100);

        Assert.False(wallet.SpendCoins(150, () => rig.Store.SetInt("bought", 1)));
        Assert.False(rig.OnDisk().HasKey("bought"));

        Assert.True(wallet.SpendCoins(60, () => rig.Store.SetInt("bought", 1)));
        var disk = rig.OnDisk();
        // The payment, 100 - 60 = 40, and the item it bought must both be on disk.
        Assert.Equal((40, 1), (disk.GetInt("Coins"), disk.GetInt("bought")));
    }

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 1, 10000)]
    [InlineData(true, 30, 10000)]
    public void The_coin_key_adds_ten_thousand_per_press_only_in_developer_mode(bool dev, int framesHeld, int coins)
    {
        var rig = new ServiceRig(DataDir);
        rig.Runtime.ProjectContainer.Bind(new DeveloperMode(dev));
        var wallet = rig.Add(new PlayerWallet());
        rig.Add(new CoinsAdder());
        rig.Start();
        var keys = new ManualInputSource();
        InputSystem.Of(rig.Runtime).Source = keys;

        keys.Press(Key.C);
        // Press and Hold together stand for a key that goes down once and stays down, so 30 held
        // frames must still add 10000 only once.
        keys.Hold(Key.C, true);
        rig.Frames(framesHeld);
        keys.Hold(Key.C, false);
        rig.Frames(2);

        Assert.Equal(coins, wallet.Coins);
    }
}
