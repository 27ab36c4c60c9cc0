using Economy;
using Engine.Core;
using Engine.Injection;
using Engine.UI;
using MetaGame;

namespace UI;

/// <summary>
/// A badge that shows while some unbought item is affordable. It is worked out when the badge starts and after every
/// unlock (a purchase), not on every change of the balance: coins earned while the menu is open show at its next start.
/// </summary>
public abstract class EquipablesNotificationIcon : Component
{
    public Image? notificationImage;

    [Inject]
    protected PlayerWallet? playerWallet;

    [Inject]
    protected EquipablesManager? equipablesManager;

    public bool IsShown => notificationImage != null && notificationImage.Enabled;

    /// <summary>Shows or hides the badge for the current balance and ownership.</summary>
    public void Refresh()
    {
        if (notificationImage != null)
            notificationImage.Enabled = playerWallet != null && equipablesManager != null && IsWanted(playerWallet, equipablesManager);
    }

    protected abstract bool IsWanted(PlayerWallet wallet, EquipablesManager manager);

    /// <summary>True when an item of <paramref name="type"/> (any kind for <see cref="ItemType.none"/>) is not owned and costs no more than the balance.</summary>
    protected static bool AnyAffordableLocked(PlayerWallet wallet, EquipablesManager manager, ItemType type)
    {
        foreach (var item in manager.Equipables)
        {
            if ((type == ItemType.none || item.ItemType == type) && !manager.IsUnlocked(item.ID) && item.Price <= wallet.Coins)
                return true;
        }

        return false;
    }

    protected override void Start()
    {
        Refresh();
        if (equipablesManager != null)
            equipablesManager.OnItemUnlocked += HandleItemUnlocked;
    }

    protected override void OnDestroy()
    {
        if (equipablesManager != null)
            equipablesManager.OnItemUnlocked -= HandleItemUnlocked;
    }

    private void HandleItemUnlocked(EquipableDataBase item) => Refresh();
}
