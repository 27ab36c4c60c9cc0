using Engine.Core;
using Engine.UI;

namespace MetaGame;

/// <summary>
/// A shop item as the designer made it: identifier, icon, price (also the catalogue's sort key) and names.
/// Each kind of item is a subclass; catalogue files name the kind (see content/catalogues/README.md).
/// </summary>
public abstract class EquipableDataBase
{
    /// <summary>Prefix of the kinds' names in the designers' menus.</summary>
    protected const string MENU = "DATA/";

    /// <summary>The item's identifier; part of its stored keys.</summary>
    public string ID { get; init; } = "Equipable_Id";

    /// <summary>Icon shown on the shop's item button.</summary>
    public Sprite? ItemSprite { get; init; }

    /// <summary>Tint of <see cref="ItemSprite"/> on the item button.</summary>
    public Color ItemSpriteColor { get; init; } = Color.White;

    /// <summary>Price in coins.</summary>
    public int Price { get; init; } = 1000;

    public string ItemName { get; init; } = "Item Name";

    public string SkinName { get; init; } = "Skin Name";

    public abstract ItemType ItemType { get; }

    /// <summary>Whether several items of this kind may be equipped at once.</summary>
    public abstract bool CanEquipeMultipleThisType { get; }

    public override string ToString() => $"{ID} ({ItemType}, {Price})";
}
