using Economy;
using MetaGame;

namespace UI;

/// <summary>The badge on the shop's entry: some unbought item, of any kind, is affordable.</summary>
public sealed class EquipablesStoreTabNotificationIcon : EquipablesNotificationIcon
{
    protected override bool IsWanted(PlayerWallet wallet, EquipablesManager manager) =>
        AnyAffordableLocked(wallet, manager, ItemType.none)
        && !(manager.AreAllItemsOfTypeBought<EquipableDataCelebration>() && manager.AreAllItemsOfTypeBought<EquipableDataCharacterSkin>());
}
