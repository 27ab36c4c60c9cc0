using Drawfall.Hosting;
using Economy;
using Engine.Core;
using Engine.Input;
using Engine.Persistence;
using Engine.UI;
using Game.Tests.Services;
using MetaGame;
using UI;

namespace Game.Tests.Shop;

/// <summary>
/// The shipped main menu booted headless on its own data folder, with store entries seeded before the boot (coins,
/// owned items), and the shop opened. The pointer is driven by hand: <see cref="Click"/> presses the centre of a widget.
/// </summary>
internal sealed class ShopRun : IDisposable
{
    private readonly TempFolder data = new();

    public ShopRun(int coins = 0, string[]? equipped = null, string[]? owned = null, string scene = "MainScreen_Scene")
    {
        var seed = new SettingsStore(data.Path, new Logger(), static () => DateTimeOffset.UnixEpoch);
        if (coins != 0)
            seed.SetInt(PlayerWallet.COINS_ID, coins);
        foreach (var id in (owned ?? []).Concat(equipped ?? []))
            seed.SetInt(EquipablesManager.UnlockedKey(id), 1);
        foreach (var id in equipped ?? [])
            seed.SetInt(EquipablesManager.EquipedKey(id), 1);

        var options = new LaunchOptions { Scene = scene, Headless = true, DataDir = data.Path };
        Boot = GameBoot.Start(options, TextWriter.Null, Log) ?? throw new InvalidOperationException("the game did not boot: " + string.Join("; ", Log.Messages(LogLevel.Error)));
        InputSystem.Of(Runtime).Source = Pointer;
        Frames(5);
    }

    public GameBoot Boot { get; }

    public LogCapture Log { get; } = new();

    public ManualInputSource Pointer { get; } = new();

    public Runtime Runtime => Boot.Runtime;

    public PlayerWallet Wallet => Runtime.ProjectContainer.Resolve<PlayerWallet>();

    public EquipablesManager Items => Runtime.ProjectContainer.Resolve<EquipablesManager>();

    public SettingsStore Store => Runtime.ProjectContainer.Resolve<SettingsStore>();

    public EquipablesPreviewManager Preview => Find<EquipablesPreviewManager>();

    public PurchaseButton Buy => Runtime.FindAll<PurchaseButton>(includeInactive: true).Single();

    /// <summary>What is on disk now, read by a store of its own.</summary>
    public SettingsStore OnDisk() => new(data.Path, new Logger(), static () => DateTimeOffset.UnixEpoch);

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

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Runtime.Frame(1f / 60f);
    }

    public void Dispose()
    {
        Boot.Dispose();
        data.Dispose();
    }
}
