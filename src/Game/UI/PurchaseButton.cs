using System.Globalization;
using Economy;
using Engine.Injection;
using Engine.UI;
using MetaGame;

namespace UI;

/// <summary>
/// Buys the shop item on offer: shown by <see cref="ShowButton"/> with the item's price, interactable when the wallet
/// holds at least that much. A submit spends the price; if the wallet refuses, nothing else happens and the button stays
/// as it is. Otherwise the purchase callback runs (it hands the item over) in the same store write as the spend, so a
/// crash keeps both or neither, and the button hides. An item the player owns already (bought through another button,
/// or a second click that got through) is never paid for again: the button only hides.
/// </summary>
public sealed class PurchaseButton : ButtonBase
{
    public Text? priceText;

    [Inject]
    private PlayerWallet? playerWallet;

    [Inject(Optional = true)]
    private EquipablesManager? equipablesManager;

    private Action? onSubmitAction;
    private EquipableDataBase? equipableData;

    public EquipableDataBase? EquipableData => equipableData;

    public void ShowButton(EquipableDataBase item, Action? onSubmit)
    {
        ArgumentNullException.ThrowIfNull(item);
        equipableData = item;
        if (priceText != null)
            priceText.text = item.Price.ToString(CultureInfo.InvariantCulture);
        onSubmitAction = onSubmit;
        GameObject.SetActive(true);
        Interactable = playerWallet != null && playerWallet.Coins >= item.Price;
    }

    public void HideButton()
    {
        onSubmitAction = null;
        GameObject.SetActive(false);
    }

    protected override void OnSubmitActions()
    {
        if (playerWallet == null || equipableData == null)
            return;
        if (equipablesManager != null && equipablesManager.IsUnlocked(equipableData.ID))
        {
            Log.Info($"{equipableData.ID} is owned already; nothing to pay.");
            HideButton();
            return;
        }

        var callback = onSubmitAction;
        if (!playerWallet.SpendCoins(equipableData.Price, () => callback?.Invoke()))
            return;
        HideButton();
    }
}
