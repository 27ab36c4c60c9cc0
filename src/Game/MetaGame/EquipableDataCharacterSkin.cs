using Engine.Core;
using Engine.Rendering;

namespace MetaGame;

/// <summary>A character skin: the material put on a character's body, and what it wears on its head or face.</summary>
public sealed class EquipableDataCharacterSkin : EquipableDataBase
{
    public const string MENU_ENTRY = MENU + "Character Skin";

    public Material? BodyMaterial { get; init; }

    public SkinAccessory Accessory { get; init; }

    public Color AccessoryColor { get; init; } = Color.White;

    public override ItemType ItemType => ItemType.characterSkin;

    public override bool CanEquipeMultipleThisType => true;
}
