using Backend;
using Engine.Core;
using Engine.Injection;
using Engine.Persistence;
using Engine.Scenes;
using MetaGame;

namespace UI;

/// <summary>
/// The shop's list of one kind of item: every item of <see cref="equipablesType"/> as a
/// <see cref="ToggleEquipmentButton"/>, in price order, on swipeable pages of <see cref="buttonsPerPage"/> with page
/// dots. Tapping an owned item equips or unequips it (never the kind's default or its last equipped item) and shows or
/// takes away its preview; tapping a locked item previews it and offers it on the purchase button. Built once, when it
/// starts. Skin tiles show the character wearing the skin; celebration tiles play the celebration as a short loop.
/// The <see cref="caption"/> says what "On" means with the count, and after each tap what the tap did.
/// </summary>
public sealed class EquipablesPanel : Component
{
    public ItemType equipablesType = ItemType.characterSkin;

    public Template? equipmentButtonTemplate;

    public Template? pageTemplate;

    public PageSwiper? pageSwiper;

    public EquipablesProgressionGrid? progressionGrid;

    public EquipablesPreviewManager? previewManager;

    public PurchaseButton? purchaseButton;

    public int buttonsPerPage = 12;

    /// <summary>The line under the items (optional).</summary>
    public Engine.UI.Text? caption;

    [Inject]
    private EquipablesManager? equipablesManager;

    [Inject]
    private DiContainer? container;

    [Inject(Optional = true)]
    private AnalyticsManager? analyticsManager;

    [Inject(Optional = true)]
    private SettingsStore? store;

    private readonly List<GameObject> pages = [];
    private readonly List<ToggleEquipmentButton> equipmentButtons = [];
    private int numPages;
    /// <summary>
    /// ID of the locked item this panel last put in the preview; empty until the first one. It is
    /// not cleared after a purchase, so readers check whether that item is equipped.
    /// </summary>
    private string lastPreviewCharacterId = "";

    public IReadOnlyList<ToggleEquipmentButton> EquipmentButtons => equipmentButtons;

    public IReadOnlyList<GameObject> Pages => pages;

    public int NumPages => numPages;

    protected override void Start()
    {
        if (equipablesManager == null || pageTemplate == null || equipmentButtonTemplate == null)
        {
            Log.Error($"EquipablesPanel '{GameObject.Path}' needs the equipables manager, a page template and a button template; no items shown.");
            return;
        }

        var count = equipablesType == ItemType.characterSkin
            ? equipablesManager.GetEquipableItemsOfType<EquipableDataCharacterSkin>().Count
            : equipablesManager.GetEquipableItemsOfType<EquipableDataCelebration>().Count;
        buttonsPerPage = PageBuilder.ValidPerPage(this, buttonsPerPage);
        numPages = PageBuilder.PageCount(count, buttonsPerPage);
        PageBuilder.BuildPages(this, pageTemplate, numPages, pages, pageSwiper, progressionGrid);
        SpawnButtons();
        Say(ShopCaptionText.Summary(equipablesType, EquippedCount(), count));
    }

    private void Say(string text)
    {
        if (caption != null)
            caption.text = text;
    }

    private int EquippedCount() => equipablesType == ItemType.characterSkin
        ? equipablesManager!.GetEquiptedItemsOfType<EquipableDataCharacterSkin>().Count
        : equipablesManager!.GetEquiptedItemsOfType<EquipableDataCelebration>().Count;

    private void ShowCelebrationLoop(ToggleEquipmentButton button, EquipableDataCelebration celebration)
    {
        var skin = equipablesManager!.GetItemData(equipablesManager.DefaultSkinID) as EquipableDataCharacterSkin;
        var frames = CelebrationThumbnails.Frames(celebration, skin, () => previewManager?.Characters.FirstOrDefault()?.vorrelManAnimator?.Controller);
        button.ShowLoop(frames, CelebrationThumbnails.FrameSeconds, CelebrationThumbnails.RestSeconds);
    }

    private void SpawnButtons()
    {
        var k = 0;
        foreach (var item in equipablesManager!.Equipables)
        {
            if (item.ItemType != equipablesType)
                continue;
            var page = k++ / buttonsPerPage;
            if (page >= pages.Count)
                return;
            var button = PageBuilder.SpawnButton<ToggleEquipmentButton>(this, container, equipmentButtonTemplate!, pages[page].Transform);
            if (button == null)
                continue;
            button.SetupButton(item);
            if (item is EquipableDataCelebration celebration)
                ShowCelebrationLoop(button, celebration);
            equipmentButtons.Add(button);
            button.OnButtonSubmitted += HandleEquipmentButtonSubmitted;
        }
    }

    private void HandleEquipmentButtonSubmitted(ButtonBase button)
    {
        if (button is not ToggleEquipmentButton { ItemData: { } item } || equipablesManager == null)
            return;
        // Selection follows the press alone, even when ToggleOwned then refuses to unequip the
        // item.
        foreach (var other in equipmentButtons)
            other.IsSelected = other == button;
        if (equipablesManager.IsUnlocked(item.ID))
            ToggleOwned(item);
        else
            OfferLocked(item);
    }

    private void ToggleOwned(EquipableDataBase item)
    {
        var mayUnequip = item.ItemType == ItemType.characterCelebration
            ? equipablesManager!.CanUnequipItemOfType<EquipableDataCelebration>() && item.ID != equipablesManager.DefaultCelebID
            : equipablesManager!.CanUnequipItemOfType<EquipableDataCharacterSkin>() && item.ID != equipablesManager.DefaultSkinID;
        var wasEquipped = equipablesManager.IsEquiped(item.ID);
        RemoveLastPreviewedSkin(item);
        if (!wasEquipped)
            previewManager?.PreviewItem(item);
        else if (mayUnequip || !equipablesManager.IsEquiped(item.ID))
            previewManager?.RemoveItemFromPreview(item);
        else
        {
            var isDefault = item.ID == equipablesManager.DefaultSkinID || item.ID == equipablesManager.DefaultCelebID;
            Say(isDefault
                ? ShopCaptionText.AlwaysOn(item.ItemType, item.ItemName, EquippedCount())
                : ShopCaptionText.LastOn(item.ItemType, item.ItemName, EquippedCount()));
            return;
        }

        equipablesManager.Equip(item.ID, !equipablesManager.IsEquiped(item.ID));
        purchaseButton?.HideButton();
        Say(equipablesManager.IsEquiped(item.ID)
            ? ShopCaptionText.PutOn(item.ItemType, item.ItemName, EquippedCount())
            : ShopCaptionText.TakenOff(item.ItemType, item.ItemName, EquippedCount()));
    }

    private void OfferLocked(EquipableDataBase item)
    {
        RemoveLastPreviewedSkin(item);
        if (previewManager != null && !previewManager.IsCharacterInPreview(item))
        {
            previewManager.PreviewItem(item);
            lastPreviewCharacterId = item.ID;
        }

        purchaseButton?.ShowButton(item, () => HandOver(item));
        Say(ShopCaptionText.Offer(item.ItemType, item.ItemName, item.Price));
    }

    // Runs inside the wallet's purchase, after the price was taken: the item, its equipment and the event.
    private void HandOver(EquipableDataBase item)
    {
        equipablesManager!.Unlock(item.ID);
        equipablesManager.Equip(item.ID, true);
        if (previewManager != null && !previewManager.IsCharacterInPreview(item))
            previewManager.PreviewItem(item);
        // Reported only once the purchase is on disk: a purchase lost to a failed save is no purchase.
        if (store == null)
            analyticsManager?.ItemPurchasedEvent(item);
        else
            store.WhenSaved(() => analyticsManager?.ItemPurchasedEvent(item));
        Say(ShopCaptionText.Bought(item.ItemType, item.ItemName, EquippedCount()));
    }

    private void RemoveLastPreviewedSkin(EquipableDataBase item)
    {
        // Nothing to remove when the same item is pressed again, when no locked item was previewed
        // yet, or when the previewed item has since been bought and equipped.
        if (lastPreviewCharacterId == item.ID || lastPreviewCharacterId.Length == 0 || equipablesManager!.IsEquiped(lastPreviewCharacterId))
            return;
        var last = equipablesManager.GetItemData(lastPreviewCharacterId);
        if (last != null)
            previewManager?.RemoveItemFromPreview(last);
    }
}
