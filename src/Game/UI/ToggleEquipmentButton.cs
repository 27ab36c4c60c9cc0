using System.Globalization;
using Economy;
using Engine.Core;
using Engine.Injection;
using Engine.UI;
using MetaGame;

namespace UI;

/// <summary>
/// One item of the shop. Its look shows the item's state through five objects (equipped, owned, selected while locked,
/// locked and affordable, locked and too dear) and whether it is the selected button; it refreshes on every equipment
/// change, on its own item's unlock and when <see cref="IsSelected"/> is set. The affordable look reads the balance at
/// that refresh. The button has no action of its own: the shop panel reacts to <see cref="ButtonBase.OnButtonSubmitted"/>.
/// </summary>
public sealed class ToggleEquipmentButton : ButtonBase
{
    public Image? itemDisplayImage;

    public GameObject? selectedUnlocked;

    public GameObject? unlockedPanel;

    public GameObject? selectedLocked;

    public GameObject? lockedPanelAvailable;

    public GameObject? lockedPanelUnavailable;

    /// <summary>Labels that show the item's price (the locked looks' price tags).</summary>
    public List<Text> priceTexts = [];

    /// <summary>Shows the item's name (optional).</summary>
    public Text? nameText;

    public string itemId = "ItemId";

    [Inject]
    private EquipablesManager? equipablesManager;

    [Inject]
    private PlayerWallet? playerWallet;

    private bool isSelected;
    private bool subscribed;
    private IReadOnlyList<Sprite>? loopFrames;
    private float loopFrameSeconds;
    private float loopRestSeconds;
    private float loopTime;

    public EquipableDataBase? ItemData { get; private set; }

    public bool IsSelected
    {
        get => isSelected;
        set
        {
            isSelected = value;
            UpdateState();
        }
    }

    [Inject]
    public void Inject()
    {
        if (equipablesManager == null || subscribed)
            return;
        equipablesManager.OnEquipmentChanged += HandleEquipmentChanged;
        equipablesManager.OnItemUnlocked += HandleItemUnlocked;
        subscribed = true;
    }

    public void SetupButton(EquipableDataBase itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        var position = Transform.LocalPosition;
        Transform.LocalPosition = position with { Z = 0f };
        ItemData = itemData;
        itemId = itemData.ID;
        if (itemDisplayImage != null)
        {
            itemDisplayImage.sprite = itemData.ItemSprite ?? itemDisplayImage.sprite;
            itemDisplayImage.color = itemData.ItemSpriteColor;
        }

        foreach (var priceText in priceTexts)
        {
            if (priceText != null)
                priceText.text = itemData.Price.ToString(CultureInfo.InvariantCulture);
        }
        if (nameText != null)
            nameText.text = itemData.ItemName;
        UpdateState();
    }

    /// <summary>
    /// Plays <paramref name="frames"/> on the item's image, one every <paramref name="frameSeconds"/>, then holds the
    /// first for <paramref name="restSeconds"/>, over and over (a celebration's short loop).
    /// </summary>
    public void ShowLoop(IReadOnlyList<Sprite> frames, float frameSeconds, float restSeconds)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0 || !(frameSeconds > 0f))
            return;
        loopFrames = frames;
        loopFrameSeconds = frameSeconds;
        loopRestSeconds = MathF.Max(0f, restSeconds);
        loopTime = 0f;
        if (itemDisplayImage != null)
        {
            itemDisplayImage.sprite = frames[0];
            itemDisplayImage.color = Color.White;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (loopFrames == null || itemDisplayImage == null)
            return;
        var cycle = (loopFrames.Count * loopFrameSeconds) + loopRestSeconds;
        // Real time: the loop keeps its pace whatever the game speed setting.
        loopTime = (loopTime + Time.UnscaledDeltaTime) % cycle;
        var frame = (int)(loopTime / loopFrameSeconds);
        itemDisplayImage.sprite = loopFrames[frame < loopFrames.Count ? frame : 0];
    }

    /// <summary>Shows the look for the item's state and the selection (table in the class summary's terms).</summary>
    public void UpdateState()
    {
        if (IsDestroyed)
        {
            Unsubscribe();
            return;
        }

        if (equipablesManager == null)
            return;
        var unlocked = equipablesManager.IsUnlocked(itemId);
        var equipped = unlocked && equipablesManager.IsEquiped(itemId);
        if (isSelected)
            ShowSelected(unlocked, equipped);
        else
            ShowUnselected(unlocked, equipped);
    }

    protected override void OnSubmitActions()
    {
    }

    protected override void OnDestroy() => Unsubscribe();

    private void ShowUnselected(bool unlocked, bool equipped)
    {
        selectedLocked?.SetActive(false);
        if (equipped)
        {
            Show(on: selectedUnlocked, off: [unlockedPanel, lockedPanelAvailable, lockedPanelUnavailable]);
            return;
        }

        if (unlocked)
        {
            Show(on: unlockedPanel, off: [selectedUnlocked]);
            return;
        }

        var affordable = playerWallet != null && ItemData != null && playerWallet.Coins >= ItemData.Price;
        Show(on: affordable ? lockedPanelAvailable : lockedPanelUnavailable, off: [selectedUnlocked, unlockedPanel, affordable ? lockedPanelUnavailable : lockedPanelAvailable]);
    }

    private void ShowSelected(bool unlocked, bool equipped)
    {
        lockedPanelAvailable?.SetActive(false);
        lockedPanelUnavailable?.SetActive(false);
        if (equipped)
            Show(on: selectedUnlocked, off: [selectedLocked]);
        else if (unlocked)
            Show(on: unlockedPanel, off: [selectedUnlocked]);
        else
            selectedLocked?.SetActive(true);
    }

    private static void Show(GameObject? on, GameObject?[] off)
    {
        foreach (var obj in off)
            obj?.SetActive(false);
        on?.SetActive(true);
    }

    private void HandleEquipmentChanged(ItemType type) => UpdateState();

    private void HandleItemUnlocked(EquipableDataBase item)
    {
        if (item.ID == itemId)
            UpdateState();
    }

    private void Unsubscribe()
    {
        if (!subscribed || equipablesManager == null)
            return;
        equipablesManager.OnEquipmentChanged -= HandleEquipmentChanged;
        equipablesManager.OnItemUnlocked -= HandleItemUnlocked;
        subscribed = false;
    }
}
