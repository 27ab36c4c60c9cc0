using Economy;
using MetaGame;

namespace UI;

/// <summary>The badge on a shop tab: an unbought item of <see cref="itemType"/> is affordable.</summary>
public sealed class EquipableTypeNotificationIcon : EquipablesNotificationIcon
{
    public ItemType itemType = ItemType.characterSkin;

    protected override bool IsWanted(PlayerWallet wallet, EquipablesManager manager)
    {
        if (!AnyAffordableLocked(wallet, manager, itemType))
            return false;
        return itemType switch
        {
            ItemType.characterCelebration => !manager.AreAllItemsOfTypeBought<EquipableDataCelebration>(),
            ItemType.characterSkin => !manager.AreAllItemsOfTypeBought<EquipableDataCharacterSkin>(),
            _ => true,
        };
    }
}
