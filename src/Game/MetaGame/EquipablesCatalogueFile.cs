using Engine.Core;
using Engine.Rendering;
using Game;

namespace MetaGame;

/// <summary>Reads an equipables catalogue file (format in content/catalogues/README.md) into item records, in file order.</summary>
public static class EquipablesCatalogueFile
{
    /// <summary>The shipped item catalogue, relative to the content folder.</summary>
    public const string ContentPath = "catalogues/equipables.json";

    /// <exception cref="InvalidDataException">The file has a mistake; the message names the entry and the key.</exception>
    public static List<EquipableDataBase> Read(string path) => CatalogueEntry.ReadFile(path, "items", ReadItem);

    private static EquipableDataBase ReadItem(CatalogueEntry entry)
    {
        var kind = entry.String("kind", null);
        var id = entry.String("uniqueID", null);
        var price = entry.Int("itemPrice", 1000);
        var itemName = entry.String("itemName", "Item Name");
        var skinName = entry.String("skinName", "Skin Name");
        return kind switch
        {
            nameof(ItemType.characterSkin) => new EquipableDataCharacterSkin
            {
                ID = id,
                Price = price,
                ItemName = itemName,
                SkinName = skinName,
                BodyMaterial = ReadMaterial(entry, id),
            },
            nameof(ItemType.characterCelebration) => new EquipableDataCelebration
            {
                ID = id,
                Price = price,
                ItemName = itemName,
                SkinName = skinName,
                CelebrationAnimID = entry.Int("celebrationAnimID", 0),
            },
            _ => throw entry.Error($"unknown item kind \"{kind}\" (expected {nameof(ItemType.characterSkin)} or {nameof(ItemType.characterCelebration)})"),
        };
    }

    private static Material? ReadMaterial(CatalogueEntry entry, string id)
    {
        var hex = entry.String("bodyColor", "");
        if (hex.Length == 0)
            return null;
        return Color.TryParseHex(hex, out var color)
            ? new Material(color) { name = id }
            : throw entry.Error($"\"bodyColor\" must be \"#RRGGBB\", got \"{hex}\"");
    }
}
