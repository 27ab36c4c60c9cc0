using Engine.Core;
using Engine.Injection;
using Engine.Persistence;

namespace MetaGame;

/// <summary>
/// The shop's item catalogue (sorted by price when the manager is created), which items the player owns and which
/// are equipped. Both facts are stored per item under <see cref="EQUIPABLE_KEY"/> + <see cref="UNLOCKED_KEY"/> or
/// <see cref="EQUIPED_KEY"/> + item ID (1 or 0) at every change. The default skin and celebration are always owned
/// and equipped after start-up. Ownership only grows. Main thread only.
/// </summary>
public sealed class EquipablesManager : Component
{
    public const string EQUIPABLE_KEY = "Equipable_";
    public const string UNLOCKED_KEY = "Unlocked_";
    public const string EQUIPED_KEY = "Equiped_";

    /// <summary>The catalogue, set per object.</summary>
    public List<EquipableDataBase> equipables = [];

    public string defaultSkinID = "Equipable_Default_Skin";

    public string defaultCelebID = "Equipable_Default_Celebration";

    [Inject(Optional = true)]
    private SettingsStore? store;

    private readonly List<EquipableDataBase> equipedItems = [];

    public event Action<EquipableDataBase>? OnItemUnlocked;

    public event Action<ItemType>? OnEquipmentChanged;

    /// <summary>The catalogue in price order.</summary>
    public IReadOnlyList<EquipableDataBase> Equipables => equipables;

    public string DefaultSkinID => defaultSkinID;

    public string DefaultCelebID => defaultCelebID;

    /// <summary>The owned items; the same list for the manager's whole life.</summary>
    public List<EquipableDataBase> UnlockedEquipables { get; } = [];

    public static string UnlockedKey(string itemId) => EQUIPABLE_KEY + UNLOCKED_KEY + itemId;

    public static string EquipedKey(string itemId) => EQUIPABLE_KEY + EQUIPED_KEY + itemId;

    public EquipableDataBase? GetItemData(string itemId)
    {
        foreach (var item in equipables)
        {
            if (string.Equals(item.ID, itemId, StringComparison.Ordinal))
                return item;
        }

        return null;
    }

    public void Unlock(string id) => Unlock(GetItemData(id));

    public void Equip(string id, bool equipOn) => Equip(GetItemData(id), equipOn);

    public bool IsUnlocked(string itemId) => Contains(UnlockedEquipables, itemId);

    public bool IsEquiped(string itemId) => Contains(equipedItems, itemId);

    /// <summary>Makes an item owned: stored, listed and announced once; an item not in the catalogue is an error.</summary>
    public void Unlock(EquipableDataBase? target)
    {
        if (target == null)
        {
            Log.Error("intem to unlock not found");
            return;
        }

        if (UnlockedEquipables.Contains(target))
            return;
        store?.SetInt(UnlockedKey(target.ID), 1);
        UnlockedEquipables.Add(target);
        OnItemUnlocked?.Invoke(target);
    }

    /// <summary>
    /// Equips or unequips an owned item, stores it and announces the kind's change. An item that is not owned, or
    /// already in the asked state, changes nothing.
    /// </summary>
    public void Equip(EquipableDataBase? equipable, bool equipOn)
    {
        if (equipable == null || !UnlockedEquipables.Contains(equipable))
            return;
        if (equipOn)
        {
            if (equipedItems.Contains(equipable))
                return;
            if (!equipable.CanEquipeMultipleThisType)
                TakeOffFirstOfType(equipable.ItemType);
            equipedItems.Add(equipable);
        }
        else if (!equipedItems.Remove(equipable))
        {
            return;
        }

        store?.SetInt(EquipedKey(equipable.ID), equipOn ? 1 : 0);
        OnEquipmentChanged?.Invoke(equipable.ItemType);
    }

    /// <summary>The catalogue's items of kind <typeparamref name="T"/>, in price order; a new list.</summary>
    public List<T> GetEquipableItemsOfType<T>()
        where T : EquipableDataBase => OfType<T>(equipables);

    /// <summary>The equipped items of kind <typeparamref name="T"/>, earliest equipped first; a new list.</summary>
    public List<T> GetEquiptedItemsOfType<T>()
        where T : EquipableDataBase => OfType<T>(equipedItems);

    public T? GetEquiptedItemOfType<T>()
        where T : EquipableDataBase
    {
        foreach (var item in equipedItems)
        {
            if (item.GetType() == typeof(T))
                return (T)item;
        }

        return null;
    }

    /// <summary>True when more than one item of kind <typeparamref name="T"/> is equipped.</summary>
    public bool CanUnequipItemOfType<T>()
        where T : EquipableDataBase => GetEquiptedItemsOfType<T>().Count > 1;

    public bool AreAllItemsOfTypeBought<T>()
        where T : EquipableDataBase => GetEquipableItemsOfType<T>().Count == GetEquiptedItemsOfType<T>().Count;

    /// <summary>Unequips the first equipped item of kind <typeparamref name="T"/>; with none equipped it only announces the kind.</summary>
    public void UnequipItemOfType<T>()
        where T : EquipableDataBase, new()
    {
        var item = GetEquiptedItemOfType<T>();
        if (item != null)
            Equip(item, false);
        else
            OnEquipmentChanged?.Invoke(new T().ItemType);
    }

    // Ownership and equipment are there before any other component starts.
    protected override void Awake()
    {
        if (store == null)
        {
            Log.Warning("EquipablesManager has no settings store: items are kept for this run only.");
            StartUp();
            return;
        }

        store.WriteTogether(StartUp);
    }

    private void StartUp()
    {
        Load();
        Unlock(DefaultSkinID);
        Unlock(DefaultCelebID);
        Equip(DefaultSkinID, true);
        Equip(DefaultCelebID, true);
    }

    private void Load()
    {
        // The catalogue may be a shared asset: sort a list of our own. Equal prices keep their catalogue order.
        equipables = [.. equipables.OrderBy(item => item.Price)];
        foreach (var item in equipables)
        {
            if (store?.GetInt(UnlockedKey(item.ID), 0) == 1 && !UnlockedEquipables.Contains(item))
                UnlockedEquipables.Add(item);
            if (store?.GetInt(EquipedKey(item.ID), 0) == 1 && !equipedItems.Contains(item))
                equipedItems.Add(item);
        }
    }

    private void TakeOffFirstOfType(ItemType type)
    {
        var index = equipedItems.FindIndex(item => item.ItemType == type);
        if (index < 0)
            return;
        var item = equipedItems[index];
        equipedItems.RemoveAt(index);
        store?.SetInt(EquipedKey(item.ID), 0);
    }

    private static bool Contains(List<EquipableDataBase> items, string itemId) =>
        items.Exists(item => string.Equals(item.ID, itemId, StringComparison.Ordinal));

    private static List<T> OfType<T>(List<EquipableDataBase> items)
        where T : EquipableDataBase
    {
        var result = new List<T>();
        foreach (var item in items)
        {
            if (item.GetType() == typeof(T))
                result.Add((T)item);
        }

        return result;
    }
}
