/*
 * Turns each entry of a catalogue file into an EquipableDataCharacterSkin or an
 * EquipableDataCelebration. Read hands ReadItem to CatalogueEntry.ReadFile; ReadItem takes the
 * keys both kinds share and picks the record by kind, leaving a skin's colours, pattern and icon
 * to ReadSkin. The readers at the end share one rule: an absent or empty key gives null or the
 * fallback, while text that does not parse throws the entry's error.
 */
using Catalogues;
using Engine.Core;
using Engine.UI;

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
        // The initialisers below set these properties whatever the file holds, so the defaults of
        // EquipableDataBase do not apply here and are repeated as fallbacks.
        var price = entry.Int("itemPrice", 1000);
        var itemName = entry.String("itemName", "Item Name");
        var skinName = entry.String("skinName", "Skin Name");
        var sprite = ReadSprite(entry);
        // Kinds are matched by enum member name, so renaming a member of ItemType changes the word
        // the files must use.
        return kind switch
        {
            nameof(ItemType.characterSkin) => ReadSkin(entry, id, price, itemName, skinName, sprite),
            nameof(ItemType.characterCelebration) => new EquipableDataCelebration
            {
                ID = id,
                Price = price,
                ItemName = itemName,
                SkinName = skinName,
                ItemSprite = sprite,
                ItemSpriteColor = ReadColor(entry, "itemSpriteColor") ?? Color.White,
                CelebrationAnimID = entry.Int("celebrationAnimID", 0),
            },
            _ => throw entry.Error($"unknown item kind \"{kind}\" (expected {nameof(ItemType.characterSkin)} or {nameof(ItemType.characterCelebration)})"),
        };
    }

    private static EquipableDataCharacterSkin ReadSkin(CatalogueEntry entry, string id, int price, string itemName, string skinName, Sprite? sprite)
    {
        // Null leaves the skin without a material, and SkinLook.Apply then puts its fallback on
        // the body.
        var body = ReadColor(entry, "bodyColor");
        var pattern = ReadEnum(entry, "pattern", SkinPattern.none);
        var patternColor = ReadColor(entry, "patternColor") ?? Color.White;
        if (body == null && pattern != SkinPattern.none)
            throw entry.Error("\"pattern\" needs a \"bodyColor\"");
        // Without an icon of its own, the tile shows the character wearing the skin, drawn when first shown.
        EquipableDataCharacterSkin? skin = null;
        // The lambda captures the variable skin, not its present null. It has to run after the
        // assignment below; run earlier, Render(null) would draw the plain model.
        var thumbnail = sprite == null
            ? Sprite.FromImage(() => CharacterThumbnail.Render(skin), new System.Numerics.Vector2(CharacterThumbnail.Size, CharacterThumbnail.Size))
            : null;
        // The tint is itemSpriteColor if given, else white over a drawn thumbnail, which already
        // shows the skin's colours, else bodyColor over the file's icon, else white.
        skin = new EquipableDataCharacterSkin
        {
            ID = id,
            Price = price,
            ItemName = itemName,
            SkinName = skinName,
            ItemSprite = sprite ?? thumbnail,
            ItemSpriteColor = ReadColor(entry, "itemSpriteColor") ?? (thumbnail != null ? Color.White : body ?? Color.White),
            BodyMaterial = body is { } color ? SkinTextures.Material(id, color, pattern, patternColor) : null,
            Accessory = ReadEnum(entry, "accessory", SkinAccessory.none),
            AccessoryColor = ReadColor(entry, "accessoryColor") ?? Color.White,
        };
        return skin;
    }

    private static Sprite? ReadSprite(CatalogueEntry entry)
    {
        // A null result makes ReadSkin draw a thumbnail; a celebration is left without an icon.
        var text = entry.String("itemSprite", "");
        if (text.Length == 0)
            return null;
        return Sprite.TryParse(text, out var sprite, out var error) ? sprite : throw entry.Error($"\"itemSprite\": {error}");
    }

    private static Color? ReadColor(CatalogueEntry entry, string key)
    {
        var hex = entry.String(key, "");
        if (hex.Length == 0)
            return null;
        return Color.TryParseHex(hex, out var color) ? color : throw entry.Error($"\"{key}\" must be \"#RRGGBB\", got \"{hex}\"");
    }

    private static T ReadEnum<T>(CatalogueEntry entry, string key, T fallback)
        where T : struct, Enum
    {
        var text = entry.String(key, "");
        if (text.Length == 0)
            return fallback;
        // Enum.TryParse also reads numbers, so "2" would pass as SkinPattern.dots; the
        // int.TryParse test turns such text away.
        return Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value) && !int.TryParse(text, out _)
            ? value
            : throw entry.Error($"\"{key}\" must be one of {string.Join(", ", Enum.GetNames<T>())}, got \"{text}\"");
    }
}
