using Economy;
using Engine.Core;
using Engine.Input;
using Engine.Persistence;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.UI;
using MetaGame;
using UI;

namespace Game.Tests;

/// <summary>
/// The shipped main menu (or another scene) booted headless on its own data folder, with coins and items stored before
/// the boot. The pointer is driven by hand: <see cref="Click"/> presses the centre of a widget.
/// </summary>
internal sealed class ShopRun : IDisposable
{
    private readonly MenuRun run;

    public ShopRun(int coins = 0, string[]? equipped = null, string[]? owned = null, string scene = "MainScreen_Scene")
    {
        run = new MenuRun(scene, before: store => Seed(store, coins, equipped ?? [], owned ?? []));
        InputSystem.Of(Runtime).Source = Pointer;
        Frames(5);
    }

    public LogCapture Log => run.Log;

    /// <summary>The analytics lines written so far that name <paramref name="eventName"/>.</summary>
    public string[] AnalyticsLines(string eventName)
    {
        var path = Path.Combine(run.DataPath, global::Backend.AnalyticsOutbox.FileName);
        return File.Exists(path) ? [.. File.ReadAllLines(path).Where(l => l.Contains($"\"{eventName}\"", StringComparison.Ordinal))] : [];
    }

    public ManualInputSource Pointer { get; } = new();

    public string DataPath => run.DataPath;

    public Runtime Runtime => run.Runtime;

    public PlayerWallet Wallet => Runtime.ProjectContainer.Resolve<PlayerWallet>();

    public EquipablesManager Items => Runtime.ProjectContainer.Resolve<EquipablesManager>();

    public EquipablesPreviewManager Preview => Find<EquipablesPreviewManager>();

    public PurchaseButton Buy => Runtime.FindAll<PurchaseButton>(includeInactive: true).Single();

    /// <summary>Stores the coins, the owned items and the owned and equipped items, as an earlier run would have.</summary>
    public static void Seed(SettingsStore store, int coins, string[] equipped, string[] owned)
    {
        if (coins != 0)
            store.SetInt(PlayerWallet.COINS_ID, coins);
        foreach (var id in owned.Concat(equipped))
            store.SetInt(EquipablesManager.UnlockedKey(id), 1);
        foreach (var id in equipped)
            store.SetInt(EquipablesManager.EquipedKey(id), 1);
    }

    /// <summary>What is on disk now, read by a store of its own.</summary>
    public SettingsStore OnDisk() => new(run.DataPath, new Logger(), static () => DateTimeOffset.UnixEpoch);

    public T Find<T>(Func<T, bool>? where = null)
        where T : Component => Runtime.FindAll<T>().Single(c => where?.Invoke(c) ?? true);

    public EquipablesPanel Panel(ItemType type) => Runtime.FindAll<EquipablesPanel>(includeInactive: true).Single(p => p.equipablesType == type);

    public ToggleEquipmentButton Item(string id) =>
        Runtime.FindAll<ToggleEquipmentButton>(includeInactive: true).Single(b => b.itemId == id);

    /// <summary>Opens the shop through its entry button, on the tab of <paramref name="type"/>.</summary>
    public ShopRun OpenShop(ItemType type = ItemType.characterSkin)
    {
        Click(Find<ActionButton>(b => b.GameObject.Name == "ShopButton"));
        Frames(30);
        if (type == ItemType.characterCelebration)
        {
            Click(Find<ActionButton>(b => b.GameObject.Name == "CelebrationsTab"));
            Frames(2);
        }

        return this;
    }

    /// <summary>Presses and releases the centre of <paramref name="widget"/> as drawn (after a frame, so a widget just shown is laid out).</summary>
    public void Click(Component widget)
    {
        Frames(1);
        var rect = widget.GetComponent<RectTransform>()!.ScreenRect;
        Pointer.Position = (rect.Min + rect.Max) / 2f;
        Pointer.PointerDown = true;
        Frames(1);
        Pointer.PointerDown = false;
        Frames(1);
    }

    /// <summary>Clicks the item's button; its page must be the one showing.</summary>
    public void Tap(string itemId) => Click(Item(itemId));

    public void Frames(int count) => run.Frames(count);

    public void Dispose() => run.Dispose();
}
