/*
 * Each test builds a ShopRun with a starting balance and lists of equipped or owned items, taps
 * tiles and clicks the offer button, then compares the live managers, the drawn looks and badges,
 * and the values on disk. Tapping a locked skin previews it and puts it on offer in run.Buy; the
 * click on that button makes the purchase. The expected balances rest on the shipped prices, so a
 * changed price means changed numbers here.
 */
using Economy;
using Engine.Core;
using MetaGame;
using UI;

namespace Game.Tests.UI;

/// <summary>The shipped shop, driven with the pointer: item looks, equipping, buying and the badges.</summary>
public sealed class ShopPanelTests
{
    private const string DefaultSkin = "Equipable_Default_Skin";
    private const string Tomato = "Skin_Tomato"; // 500 coins, the cheapest skin
    private const string Mint = "Skin_Mint"; // 750

    /// <summary>
    /// These are names of child objects that Showing looks up under the tile's transform. The
    /// lookup assumes each exists, so renaming one in the template breaks these tests with a null,
    /// not with a wrong look.
    /// </summary>
    private static readonly string[] Looks = ["Equipped", "Owned", "Selected", "Affordable", "TooDear"];

    // The looks drawn, topmost last: the template orders them so that the one that counts is drawn on top.
    private static string Showing(ToggleEquipmentButton button) =>
        Looks.Where(look => button.Transform.Find(look)!.GameObject.ActiveSelf)
            .OrderBy(look => button.Transform.Find(look)!.SiblingIndex)
            .LastOrDefault() ?? "none";

    // The balance in the wallet and on disk, and Tomato's two keys on disk.
    private static void AssertStored(ShopRun run, int coins, int owned, int equipped)
    {
        // Wallet and disk are compared with the same number, so a change that only reached memory
        // fails here.
        Assert.Equal(coins, run.Wallet.Coins);
        var disk = run.OnDisk();
        Assert.Equal(coins, disk.GetInt(PlayerWallet.COINS_ID));
        Assert.Equal(owned, disk.GetInt(EquipablesManager.UnlockedKey(Tomato)));
        Assert.Equal(equipped, disk.GetInt(EquipablesManager.EquipedKey(Tomato)));
    }

    /// <summary>
    /// The columns are item, coins, equipped ids, owned ids, whether the tile is tapped, and the
    /// look expected. The 500 and 499 rows pin the boundary: a balance equal to the price is
    /// enough. The row with 10 coins shows that selection outranks being too dear.
    /// </summary>
    public static TheoryData<string, int, string[], string[], bool, string> LookCases() => new()
    {
        { Tomato, 500, [], [], false, "Affordable" },
        { Tomato, 499, [], [], false, "TooDear" },
        { Tomato, 0, [], [Tomato], false, "Owned" },
        { Tomato, 0, [Tomato], [], false, "Equipped" },
        { DefaultSkin, 0, [], [], false, "Equipped" },
        { Tomato, 500, [], [], true, "Selected" },
        { Tomato, 10, [], [], true, "Selected" },
        { Tomato, 0, [], [Tomato], true, "Equipped" }, // tapping an owned skin equips it
        { DefaultSkin, 0, [], [], true, "Equipped" }, // the last equipped skin stays on
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void An_item_shows_one_look_for_its_state_and_selection(string item, int coins, string[] equipped, string[] owned, bool tapped, string look)
    {
        using var run = new ShopRun(coins, equipped, owned).OpenShop();
        if (tapped)
            run.Tap(item);

        Assert.Equal(look, Showing(run.Item(item)));
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_default_or_last_equipped_skin_cannot_be_taken_off_and_leaves_the_offer_alone()
    {
        using var run = new ShopRun(600).OpenShop();
        run.Tap(Tomato);
        Assert.True(run.Preview.IsCharacterInPreview(run.Items.GetItemData(Tomato)!));
        Assert.True(run.Buy.GameObject.ActiveSelf);

        // Tapping the default skin drops Tomato's preview but must leave the offer as it was: the
        // button stays up and still holds Tomato's data.
        run.Tap(DefaultSkin);
        run.Frames(70);

        Assert.True(run.Items.IsEquiped(DefaultSkin));
        Assert.False(run.Preview.IsCharacterInPreview(run.Items.GetItemData(Tomato)!));
        Assert.True(run.Buy.GameObject.ActiveSelf);
        Assert.Same(run.Items.GetItemData(Tomato), run.Buy.EquipableData);

        // The offer still buys the earlier skin, and its character comes back.
        run.Click(run.Buy);
        Assert.True(run.Items.IsEquiped(Tomato));
        Assert.True(run.Preview.IsCharacterInPreview(run.Items.GetItemData(Tomato)!));
        // 600 coins less Tomato's 500.
        Assert.Equal(100, run.Wallet.Coins);
    }

    [Fact]
    public void Tapping_an_owned_skin_puts_it_on_and_again_takes_it_off_with_its_preview()
    {
        using var run = new ShopRun(0, owned: [Mint]).OpenShop();
        var mint = run.Items.GetItemData(Mint)!;

        run.Tap(Mint);
        Assert.True(run.Items.IsEquiped(Mint));
        Assert.True(run.Preview.IsCharacterInPreview(mint));
        Assert.Equal(1, run.OnDisk().GetInt(EquipablesManager.EquipedKey(Mint)));

        run.Tap(Mint);
        Assert.False(run.Items.IsEquiped(Mint));
        Assert.False(run.Preview.IsCharacterInPreview(mint));
        Assert.Equal(0, run.OnDisk().GetInt(EquipablesManager.EquipedKey(Mint)));
        // Taking a skin off clears only its equipped key; the unlocked key stays 1, so ownership
        // is kept.
        Assert.Equal(1, run.OnDisk().GetInt(EquipablesManager.UnlockedKey(Mint)));
    }

    [Fact]
    public void Tapping_another_locked_skin_swaps_the_previewed_one()
    {
        using var run = new ShopRun(0).OpenShop();
        run.Tap(Tomato);
        run.Tap(Mint);

        // Two characters and no third: the preview of Tomato has to be removed when Mint's is
        // added, not left beside it.
        Assert.Equal(["", Mint], run.Preview.Characters.Select(c => c.ItemID));
        Assert.Same(run.Items.GetItemData(Mint), run.Buy.EquipableData);
    }

    [Fact]
    public void Buying_takes_the_price_once_and_stores_coins_ownership_and_equipment_together()
    {
        // 1200 coins would pay for Tomato twice. A second charge would therefore go through and
        // leave 200, where one purchase leaves 700.
        using var run = new ShopRun(1200).OpenShop();
        run.Tap(Tomato);
        Assert.True(run.Buy.Interactable);

        // A double click: the second lands where the hidden button was.
        run.Click(run.Buy);
        run.Click(run.Buy);
        run.Frames(2);

        AssertStored(run, coins: 700, owned: 1, equipped: 1);
        // Assert.Single also proves that the two clicks reported one purchase, not two.
        Assert.Contains(Tomato, Assert.Single(run.AnalyticsLines(global::Backend.AnalyticsManager.ITEMPURCHASED_KEY)), StringComparison.Ordinal);
        Assert.False(run.Buy.GameObject.ActiveSelf);
        Assert.Equal("Equipped", Showing(run.Item(Tomato)));
        Assert.True(run.Preview.IsCharacterInPreview(run.Items.GetItemData(Tomato)!));
    }

    [Fact]
    public void An_offer_of_an_item_owned_since_is_never_paid_for()
    {
        using var run = new ShopRun(1200).OpenShop();
        run.Tap(Tomato);
        // Unlocks the skin past the offer, which is still on screen. The click below must check
        // ownership again at that moment, hide the button and leave all 1200 coins.
        run.Items.Unlock(Tomato);

        run.Click(run.Buy);

        Assert.Equal(1200, run.Wallet.Coins);
        Assert.Equal(1200, run.OnDisk().GetInt(PlayerWallet.COINS_ID));
        Assert.False(run.Buy.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_purchase_that_could_not_be_saved_is_not_reported_as_bought()
    {
        using var run = new ShopRun(1200).OpenShop();
        run.Tap(Tomato);
        // A folder where the settings file is renamed to: the purchase's write fails.
        var settings = Path.Combine(run.DataPath, Engine.Persistence.SettingsStore.FileName);
        // The file has to go first, since a directory cannot be created under the name of an
        // existing file.
        File.Delete(settings);
        Directory.CreateDirectory(settings);

        run.Click(run.Buy);
        run.Frames(2);

        // The failed write does not undo the unlock in memory; what must be missing is the
        // analytics event, while the log tells of the failure.
        Assert.True(run.Items.IsUnlocked(Tomato));
        Assert.Empty(run.AnalyticsLines(global::Backend.AnalyticsManager.ITEMPURCHASED_KEY));
        Assert.Contains(run.Log.Lines, l => l.Message.StartsWith("Could not save settings", StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_the_wallet_cannot_pay_changes_nothing()
    {
        // One coin short of the price. The offer is shown but not interactable, so the click has
        // to pass without any effect on coins, keys or analytics.
        using var run = new ShopRun(499).OpenShop();
        run.Tap(Tomato);
        Assert.False(run.Buy.Interactable);

        run.Click(run.Buy);

        AssertStored(run, coins: 499, owned: 0, equipped: 0);
        Assert.Empty(run.AnalyticsLines(global::Backend.AnalyticsManager.ITEMPURCHASED_KEY));
        Assert.True(run.Buy.GameObject.ActiveSelf);
        Assert.Equal("Selected", Showing(run.Item(Tomato)));
    }

    /// <summary>
    /// At 500 coins the cheapest skin is in reach but no celebration is; at 1200 both tabs have
    /// something to buy. 499 misses even Tomato, so nothing lights up.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(499, false, false, false)]
    [InlineData(500, true, true, false)]
    [InlineData(1200, true, true, true)]
    public void Badges_show_where_an_unbought_item_is_affordable(int coins, bool entry, bool skinsTab, bool celebrationsTab)
    {
        using var run = new ShopRun(coins);
        // The entry badge is read before the shop opens, the tab badges only after it.
        Assert.Equal(entry, run.Find<EquipablesStoreTabNotificationIcon>().IsShown);

        run.OpenShop();
        var tabs = run.Runtime.FindAll<EquipableTypeNotificationIcon>();
        Assert.Equal(skinsTab, tabs.Single(t => t.itemType == ItemType.characterSkin).IsShown);
        Assert.Equal(celebrationsTab, tabs.Single(t => t.itemType == ItemType.characterCelebration).IsShown);
    }

    [Fact]
    public void A_purchase_that_leaves_too_little_clears_the_badges_and_the_next_start_shows_new_coins()
    {
        using var run = new ShopRun(600).OpenShop();
        var skinsBadge = run.Runtime.FindAll<EquipableTypeNotificationIcon>().Single(t => t.itemType == ItemType.characterSkin);
        Assert.True(skinsBadge.IsShown);

        run.Tap(Tomato);
        run.Click(run.Buy);
        // Tomato leaves 100 coins, too few for any skin still unbought, and the purchase itself
        // must refresh the badge.
        Assert.False(skinsBadge.IsShown);

        // Coins that come without an unlock wait for the next refresh.
        run.Wallet.AddCoins(5000);
        Assert.False(skinsBadge.IsShown);
        run.Tap(Mint);
        run.Click(run.Buy);
        // 5100 coins less Mint's 750 leave 4350. This unlock triggers the refresh that AddCoins
        // did not, and an unbought skin is in reach again.
        Assert.True(skinsBadge.IsShown);
    }

    [Fact]
    public void The_shop_is_a_screen_of_its_own_with_the_preview_stage()
    {
        using var run = new ShopRun();
        var levels = run.Find<LevelsPanel>().GameObject;
        // The preview manager must not be found before the shop opens nor after Escape closes it;
        // the same check ends the test.
        Assert.False(run.Runtime.FindAll<EquipablesPreviewManager>().Any());

        run.OpenShop();
        Assert.False(levels.ActiveInHierarchy);
        Assert.Single(run.Preview.Characters);
        // Nine skins need two pages, while the four celebrations below fit on one. Shipping
        // another item changes these counts.
        Assert.Equal(2, run.Panel(ItemType.characterSkin).NumPages);
        Assert.Equal(9, run.Panel(ItemType.characterSkin).EquipmentButtons.Count);
        Assert.Empty(run.Panel(ItemType.characterCelebration).EquipmentButtons); // built when its tab first shows
        run.Click(run.Find<ActionButton>(b => b.GameObject.Name == "CelebrationsTab"));
        run.Frames(1);
        Assert.Equal(4, run.Panel(ItemType.characterCelebration).EquipmentButtons.Count);
        Assert.Equal(1, run.Panel(ItemType.characterCelebration).NumPages);

        run.Pointer.Press(Engine.Input.Key.Escape);
        run.Frames(2);
        Assert.True(levels.ActiveInHierarchy);
        Assert.False(run.Runtime.FindAll<EquipablesPreviewManager>().Any());
    }
}
