using Engine.Core;
using Engine.Injection;
using Engine.Rendering;

namespace MetaGame;

/// <summary>
/// Dresses one character in one of the equipped skins, picked at random, and picks again whenever the equipped skins
/// change. With no skin equipped the body keeps the material it had when this component started. A skin's accessory
/// goes on <see cref="accessory"/> when the character has one.
/// </summary>
public sealed class CharacterSkinManager : Component
{
    /// <summary>The character's body renderer.</summary>
    public MeshRenderer? vorrelManRenderer;

    /// <summary>Where a skin's hat or glasses go (optional).</summary>
    public CharacterAccessory? accessory;

    [Inject(Optional = true)]
    private EquipablesManager? equipablesManager;

    private Material? defaultSkinMaterial;

    /// <summary>The skin shown now, or null for the body's own material.</summary>
    public EquipableDataCharacterSkin? CurrentSkin { get; private set; }

    protected override void Start()
    {
        defaultSkinMaterial = vorrelManRenderer?.SharedMaterial;
        if (equipablesManager == null)
            return;
        ApplySkins(equipablesManager.GetEquiptedItemsOfType<EquipableDataCharacterSkin>());
        equipablesManager.OnEquipmentChanged += HandleEquipmentChanged;
    }

    protected override void OnDestroy()
    {
        if (equipablesManager != null)
            equipablesManager.OnEquipmentChanged -= HandleEquipmentChanged;
    }

    private void HandleEquipmentChanged(ItemType type)
    {
        if (type == ItemType.characterSkin && equipablesManager != null)
            ApplySkins(equipablesManager.GetEquiptedItemsOfType<EquipableDataCharacterSkin>());
    }

    private void ApplySkins(List<EquipableDataCharacterSkin> skins)
    {
        if (skins.Count == 0)
        {
            CurrentSkin = null;
            if (vorrelManRenderer != null)
                vorrelManRenderer.SharedMaterial = defaultSkinMaterial;
            accessory?.Wear(SkinAccessory.none, Color.White);
            return;
        }

        if (vorrelManRenderer == null)
            return;
        // A single skin needs no draw, which leaves the game's random sequence as it was without skins.
        CurrentSkin = skins.Count == 1 ? skins[0] : skins[Random.Range(0, skins.Count)];
        SkinLook.Apply(CurrentSkin, vorrelManRenderer, accessory, defaultSkinMaterial);
    }
}
