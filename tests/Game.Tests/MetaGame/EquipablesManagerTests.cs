/*
 * Checks which items an EquipablesManager owns and equips, judged by its answers, its two events
 * and the integer keys in the store file. Start builds a rig over the test's DataDir, and a second
 * Start in the same test plays the part of a restart on the same data. The event list gets
 * "started" once the rig is up, which splits what startup raised from what the test caused. Where
 * a call must leave the stored data alone, the bytes of the store file are compared before and
 * after.
 */
using Engine.Core;
using MetaGame;

namespace Game.Tests.MetaGame;

public sealed class EquipablesManagerTests : DataFolderTest
{
    private const string DefaultSkin = "Equipable_Default_Skin";
    private const string DefaultCeleb = "Equipable_Default_Celebration";

    /// <summary>
    /// The handlers are attached before rig.Start, so that events raised while the manager loads
    /// are recorded too, ahead of "started".
    /// </summary>
    private (ServiceRig Rig, EquipablesManager Items, List<string> Events) Start()
    {
        var rig = new ServiceRig(DataDir);
        var items = rig.Add(new EquipablesManager { equipables = ServiceRig.Items() });
        var events = new List<string>();
        items.OnItemUnlocked += item => events.Add("unlocked " + item.ID);
        items.OnEquipmentChanged += type => events.Add("equipment " + type);
        rig.Start();
        events.Add("started");
        return (rig, items, events);
    }

    /// <summary>
    /// Keeps the order of the items, so comparisons made through it check order as well as content.
    /// </summary>
    private static string[] Ids(IEnumerable<EquipableDataBase> items) => [.. items.Select(i => i.ID)];

    [Fact]
    public void A_fresh_install_owns_and_equips_the_two_defaults_and_stores_exactly_their_keys()
    {
        var (rig, items, events) = Start();

        // Both unlocks are announced before either equipment change, and the skin comes before the
        // celebration in each pair.
        Assert.Equal(
            [$"unlocked {DefaultSkin}", $"unlocked {DefaultCeleb}", "equipment characterSkin", "equipment characterCelebration", "started"],
            events);
        Assert.Equal([DefaultSkin, DefaultCeleb], Ids(items.UnlockedEquipables));
        Assert.Equal([DefaultSkin], Ids(items.GetEquiptedItemsOfType<EquipableDataCharacterSkin>()));
        Assert.Equal([DefaultCeleb], Ids(items.GetEquiptedItemsOfType<EquipableDataCelebration>()));
        var disk = rig.OnDisk();
        // The keys are compared in file order, which here is name order: Equiped before Unlocked,
        // and Celebration before Skin.
        Assert.Equal(
            [$"Equipable_Equiped_{DefaultCeleb}", $"Equipable_Equiped_{DefaultSkin}", $"Equipable_Unlocked_{DefaultCeleb}", $"Equipable_Unlocked_{DefaultSkin}"],
            StoredKeys(rig));
        Assert.All(StoredKeys(rig), key => Assert.Equal(1, disk.GetInt(key)));
    }

    [Fact]
    public void A_second_start_writes_nothing_and_raises_nothing()
    {
        Start();
        var before = File.ReadAllBytes(Path.Combine(DataDir, "settings.json"));

        var (rig, items, events) = Start();

        // Items read back from the store are not announced again; a listener that needs the loaded
        // state has to ask for it.
        Assert.Equal(["started"], events);
        Assert.Equal(before, File.ReadAllBytes(rig.StoreFile));
        Assert.True(items.IsUnlocked(DefaultSkin) && items.IsEquiped(DefaultCeleb));
    }

    [Fact]
    public void The_catalogue_is_sorted_by_price_and_looked_up_by_exact_id()
    {
        var (_, items, _) = Start();

        Assert.Equal([DefaultSkin, DefaultCeleb, "Skin_A", "Celebration_A", "Skin_B"], Ids(items.Equipables));
        // The default skin leads its kind, so skipping one leaves the two priced skins, still in
        // price order.
        Assert.Equal(["Skin_A", "Skin_B"], Ids(items.GetEquipableItemsOfType<EquipableDataCharacterSkin>().Skip(1)));
        Assert.Equal("Skin_B", items.GetItemData("Skin_B")?.ID);
        Assert.Null(items.GetItemData("skin_b"));
    }

    [Fact]
    public void Equipping_an_item_not_owned_changes_nothing()
    {
        var (rig, items, events) = Start();
        var before = File.ReadAllBytes(rig.StoreFile);

        items.Equip("Skin_A", true);
        items.Equip("No_Such_Item", true);
        // The cast picks the overload that takes an item; a bare null would fit the string
        // overload as well and not compile.
        items.Equip((EquipableDataBase?)null, true);

        Assert.False(items.IsEquiped("Skin_A"));
        // The last entry is still "started", so none of the three calls raised an event.
        Assert.Equal(["started"], events[^1..]);
        Assert.Equal(before, File.ReadAllBytes(rig.StoreFile));
    }

    [Fact]
    public void Unlocking_an_unknown_id_is_an_error_and_unlocking_twice_announces_once()
    {
        var (rig, items, events) = Start();

        items.Unlock("No_Such_Item");
        items.Unlock("Skin_A");
        items.Unlock("Skin_A");

        // The text is matched as logged, spelling included. The single entry also shows that
        // unlocking Skin_A a second time is not an error.
        Assert.Equal(["intem to unlock not found"], rig.Log.Messages(LogLevel.Error));
        Assert.Equal(["started", "unlocked Skin_A"], events.SkipWhile(e => e != "started"));
        Assert.Equal(1, rig.OnDisk().GetInt("Equipable_Unlocked_Skin_A"));
    }

    [Fact]
    public void A_second_skin_joins_the_first_and_unequipping_stores_zero_but_keeps_ownership()
    {
        var (rig, items, events) = Start();
        // The default is the sole skin equipped at this point, and the last one of a kind may not
        // be taken off.
        Assert.False(items.CanUnequipItemOfType<EquipableDataCharacterSkin>());

        items.Unlock("Skin_B");
        items.Equip("Skin_B", true);
        items.Equip("Skin_B", true);

        Assert.Equal([DefaultSkin, "Skin_B"], Ids(items.GetEquiptedItemsOfType<EquipableDataCharacterSkin>()));
        Assert.Equal(DefaultSkin, items.GetEquiptedItemOfType<EquipableDataCharacterSkin>()?.ID);
        Assert.True(items.CanUnequipItemOfType<EquipableDataCharacterSkin>());
        Assert.False(items.CanUnequipItemOfType<EquipableDataCelebration>());

        items.Equip(DefaultSkin, false);

        Assert.Equal(["Skin_B"], Ids(items.GetEquiptedItemsOfType<EquipableDataCharacterSkin>()));
        var disk = rig.OnDisk();
        // The fallback of -1 tells a stored 0 from a missing key: unequipping writes 0 and leaves
        // the unlocked key at 1.
        Assert.Equal((0, 1), (disk.GetInt($"Equipable_Equiped_{DefaultSkin}", -1), disk.GetInt($"Equipable_Unlocked_{DefaultSkin}")));
        // Three Equip calls give two equipment events, because equipping Skin_B again while it is
        // on stays silent.
        Assert.Equal(["started", "unlocked Skin_B", "equipment characterSkin", "equipment characterSkin"], events.SkipWhile(e => e != "started"));

        // Equipment order survives a restart in catalogue order.
        items.Equip(DefaultSkin, true);
        // The default was equipped last, so its first place here comes from loading and not from
        // the order of the Equip calls.
        var (_, reloaded, _) = Start();
        Assert.Equal([DefaultSkin, "Skin_B"], Ids(reloaded.GetEquiptedItemsOfType<EquipableDataCharacterSkin>()));
    }

    [Fact]
    public void Unequipping_a_kind_with_nothing_equipped_only_announces_the_kind()
    {
        var (rig, items, events) = Start();
        items.UnequipItemOfType<EquipableDataCelebration>();
        Assert.False(items.IsEquiped(DefaultCeleb));
        // The snapshot and the cleared list come after the first unequip, which did change
        // something, so the checks below see the second call alone.
        var before = File.ReadAllBytes(rig.StoreFile);
        events.Clear();

        items.UnequipItemOfType<EquipableDataCelebration>();

        Assert.Equal(["equipment characterCelebration"], events);
        Assert.Equal(before, File.ReadAllBytes(rig.StoreFile));
    }

    [Fact]
    public void All_of_a_kind_counts_as_bought_when_every_item_of_it_is_equipped()
    {
        var (_, items, _) = Start();
        Assert.False(items.AreAllItemsOfTypeBought<EquipableDataCelebration>());

        items.Unlock("Celebration_A");
        // The default celebration is on since startup, so this completes the two celebrations. Of
        // the three skins just the default is equipped, which keeps that kind at false.
        items.Equip("Celebration_A", true);

        Assert.True(items.AreAllItemsOfTypeBought<EquipableDataCelebration>());
        Assert.False(items.AreAllItemsOfTypeBought<EquipableDataCharacterSkin>());
    }

    [Fact]
    public void An_item_stored_as_equipped_but_not_owned_is_listed_equipped()
    {
        // Writing the key directly gets round the ownership check in Equip. Loading takes the
        // stored flag as it is and does not grant ownership along with it.
        new ServiceRig(DataDir).Store.SetInt("Equipable_Equiped_Skin_A", 1);

        var (_, items, _) = Start();

        Assert.True(items.IsEquiped("Skin_A"));
        Assert.False(items.IsUnlocked("Skin_A"));
    }

    /// <summary>
    /// Reads the names under "ints" from the raw JSON in file order, without going through the
    /// store class, so a key nobody expected shows up too.
    /// </summary>
    private static List<string> StoredKeys(ServiceRig rig)
    {
        var text = File.ReadAllText(rig.StoreFile);
        using var document = System.Text.Json.JsonDocument.Parse(text);
        return [.. document.RootElement.GetProperty("ints").EnumerateObject().Select(p => p.Name)];
    }
}
