using Engine.Rendering;

namespace MetaGame;

/// <summary>A character skin: the material put on a character's body.</summary>
public sealed class EquipableDataCharacterSkin : EquipableDataBase
{
    public const string MENU_ENTRY = MENU + "Character Skin";

    public Material? BodyMaterial { get; init; }

    public override ItemType ItemType => ItemType.characterSkin;

    public override bool CanEquipeMultipleThisType => true;
}
