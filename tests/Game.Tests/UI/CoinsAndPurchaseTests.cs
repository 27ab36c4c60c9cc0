/*
 * Follows coins from the wallet to the screen: how CoinsText counts towards the balance, how many
 * coin particles a gain sends, and when PurchaseButton takes the price. Counter builds the common
 * set-up, binding a PlayerWallet in the project container before the CoinsText is injected, and
 * Shop adds a purchase button to it. The tests then change the wallet, step frames and read the
 * result, so the frame counts matter: the 1.5 second count takes about 90 of them.
 */
using System.Numerics;
using Economy;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using MetaGame;
using UI;

namespace Game.Tests.UI;

public sealed class CoinsAndPurchaseTests
{
    /// <summary>A wallet (no store) bound in the rig, holding <paramref name="coins"/>, and a counter on the canvas.</summary>
    private static (MenuRig Rig, PlayerWallet Wallet, CoinsText Counter) Counter(int coins = 0, bool reduceMotion = false)
    {
        var rig = new MenuRig();
        var wallet = rig.Runtime.CreateObject("Wallet").AddComponent<PlayerWallet>();
        // Added before the counter exists, so the opening balance is not seen as a gain and sends
        // no coins.
        wallet.AddCoins(coins);
        rig.Runtime.ProjectContainer.Bind(wallet);
        if (reduceMotion)
        {
            var settings = rig.Runtime.CreateObject("Settings").AddComponent<GameSettings>();
            settings.ReduceMotion = true;
            rig.Runtime.ProjectContainer.Bind(settings);
        }

        var label = rig.Add<Text>("Label", new Vector2(300, 800));
        var counter = label.GameObject.AddComponent<CoinsText>();
        counter.coinsText = label;
        // Builds a coin in code, with just the image and the particle component, so no scene asset
        // is needed. The label and this template are set before Inject, so the counter has them
        // when it is wired to the wallet.
        counter.moneyParticleTemplate = Template.FromFunction("Coin", (scene, parent) =>
        {
            var obj = scene.CreateObject("Coin", parent);
            obj.AddComponent<Image>();
            obj.AddComponent<MoneyParticle>();
            return obj;
        });
        rig.Runtime.ProjectContainer.Inject(counter);
        rig.Frames(1);
        return (rig, wallet, counter);
    }

    private static int Flying(MenuRig rig) => rig.Runtime.FindAll<MoneyParticle>().Count;

    [Fact]
    public void The_counter_starts_at_the_balance_without_counting()
    {
        var (_, _, counter) = Counter(coins: 300);
        Assert.Equal(300, counter.CurrentValue);
        Assert.Equal("300", counter.coinsText!.text);
    }

    [Fact]
    public void A_gain_counts_up_over_one_and_a_half_seconds_with_the_default_ease()
    {
        var (rig, wallet, counter) = Counter();
        wallet.AddCoins(1000);
        rig.Frames(45);
        // Out-quad at half time: three quarters of the way.
        Assert.Equal((int)MathF.Round(1000f * Easing.Evaluate(Easing.Default, 0.5f)), counter.CurrentValue, tolerance: 25);
        Assert.InRange(counter.CurrentValue, 700, 800);
        // 45 + 46 = 91 frames, one past the end of the count.
        rig.Frames(46);
        Assert.Equal(1000, counter.CurrentValue);
        Assert.Equal("1000", counter.coinsText!.text);
    }

    [Fact]
    public void A_second_change_counts_on_from_the_value_shown_and_never_jumps()
    {
        var (rig, wallet, counter) = Counter();
        wallet.AddCoins(1000);
        rig.Frames(30);
        // After 30 of 90 frames the ease is at 1 - (2/3)² = 5/9, so about 556 is shown. The new
        // target is 1000 - 400 = 600, so the counter still climbs after the spend, and the next
        // value must lie between roughly 536 and 620.
        var shown = counter.CurrentValue;
        wallet.SpendCoins(400);
        rig.Frames(1);
        Assert.InRange(counter.CurrentValue, Math.Min(shown, 600) - 20, Math.Max(shown, 600) + 20);
        rig.Frames(100);
        Assert.Equal(600, counter.CurrentValue);
    }

    /// <summary>
    /// The number is the gain divided by 45, rounded down and capped: 44 gives 0, 89 gives 1, and
    /// 750 would give 16 but stops at 10.
    /// </summary>
    [Theory]
    [InlineData(44, 0)]
    [InlineData(45, 1)]
    [InlineData(89, 1)]
    [InlineData(450, 10)]
    [InlineData(750, 10)]
    [InlineData(100000, 10)]
    public void A_gain_sends_one_coin_per_45_at_most_ten(int gain, int coins)
    {
        var (rig, wallet, _) = Counter();
        wallet.AddCoins(gain);
        var seen = 0;
        // The set counts each particle once over its whole life, while `seen` keeps the highest
        // number alive in one frame. The 240 frames, 4 seconds, outlast the tenth coin, which
        // leaves at about 1.8 s and is gone by 2.6 s.
        var created = new HashSet<MoneyParticle>();
        for (var i = 0; i < 240; i++)
        {
            rig.Frames(1);
            foreach (var p in rig.Runtime.FindAll<MoneyParticle>())
                created.Add(p);
            seen = Math.Max(seen, Flying(rig));
        }

        Assert.Equal(coins, created.Count);
        Assert.Equal(0, Flying(rig));
        // 0.8 / 0.2 gives four coins at once; the limit of five leaves room for one that overlaps
        // at a frame boundary.
        Assert.True(seen <= 5, $"{seen} coins in the air at once; each lives 0.8 s and they leave 0.2 s apart");
    }

    [Fact]
    public void A_spend_counts_down_without_coins()
    {
        var (rig, wallet, counter) = Counter(coins: 500);
        wallet.SpendCoins(200);
        // Looks early, while a coin sent by the spend would still be in the air.
        rig.Frames(2);
        Assert.Equal(0, Flying(rig));
        rig.Frames(100);
        Assert.Equal(300, counter.CurrentValue);
    }

    [Fact]
    public void With_reduce_motion_no_coins_fly()
    {
        var (rig, wallet, counter) = Counter(reduceMotion: true);
        // The same gain sends ten coins when motion is not reduced; here the number alone has to
        // arrive.
        wallet.AddCoins(750);
        rig.Frames(120);
        Assert.Equal(0, Flying(rig));
        Assert.Equal(750, counter.CurrentValue);
    }

    [Fact]
    public void A_counter_that_was_disabled_no_longer_follows_the_wallet()
    {
        var (rig, wallet, counter) = Counter(coins: 100);
        counter.Enabled = false;
        // Enabling the counter again does not reconnect it: the wallet goes to 600 while the
        // counter stays at 100.
        counter.Enabled = true;
        wallet.AddCoins(500);
        rig.Frames(120);
        Assert.Equal(100, counter.CurrentValue);
    }

    /// <summary>
    /// The counter is dropped from the result but stays in the rig, bound to the same wallet that
    /// the button charges.
    /// </summary>
    private static (MenuRig Rig, PlayerWallet Wallet, PurchaseButton Button) Shop(int coins)
    {
        var (rig, wallet, _) = Counter(coins);
        var button = rig.Add<PurchaseButton>("Buy", new Vector2(0, -400));
        button.priceText = rig.Add<Text>("Price", parent: button.Transform);
        return (rig, wallet, button);
    }

    [Fact]
    public void A_purchase_button_the_wallet_cannot_pay_refuses_and_stays_as_it_is()
    {
        var (rig, wallet, button) = Shop(coins: 100);
        var item = new EquipableDataCharacterSkin { ID = "skin", Price = 150 };
        var paid = 0;
        button.ShowButton(item, () => paid++);
        // ShowButton compares the balance with the price, and 100 is less than 150.
        Assert.False(button.Interactable);
        Assert.Equal("150", button.priceText!.text);

        // Even pressed while interactable (the balance fell after it was shown), the wallet refuses.
        button.Interactable = true;
        rig.Click(new Vector2(0, -400));

        Assert.Equal(0, paid);
        Assert.Equal(100, wallet.Coins);
        Assert.True(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_with_exactly_the_price_pays_runs_the_callback_then_hides_and_listeners_see_it_done()
    {
        var (rig, wallet, button) = Shop(coins: 150);
        var item = new EquipableDataCharacterSkin { ID = "skin", Price = 150 };
        var paid = 0;
        // Starts at -1 so that a listener that never ran cannot be mistaken for one that saw an
        // empty wallet.
        var coinsSeenByListener = -1;
        button.ShowButton(item, () => paid++);
        button.OnButtonSubmitted += _ => coinsSeenByListener = wallet.Coins;
        Assert.True(button.Interactable);

        rig.Click(new Vector2(0, -400));

        Assert.Equal(1, paid);
        Assert.Equal(0, wallet.Coins);
        // The listener already sees 0, so the payment comes before the event.
        Assert.Equal(0, coinsSeenByListener);
        Assert.False(button.GameObject.ActiveSelf);
    }
}
