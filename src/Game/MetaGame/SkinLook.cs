using Engine.Rendering;

namespace MetaGame;

/// <summary>Puts a skin on a character: its body material on the body renderer and its accessory on the accessory slot.</summary>
public static class SkinLook
{
    /// <param name="fallback">The material for a skin that has none of its own (the body's own).</param>
    public static void Apply(EquipableDataCharacterSkin skin, MeshRenderer? body, CharacterAccessory? accessory, Material? fallback)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (body != null)
            body.SharedMaterial = skin.BodyMaterial ?? fallback;
        accessory?.Wear(skin.Accessory, skin.AccessoryColor);
    }
}
