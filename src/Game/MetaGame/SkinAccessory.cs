namespace MetaGame;

/// <summary>The small things a skin puts on a character's head or face, built from primitive meshes.</summary>
public enum SkinAccessory
{
    none = 0,
    leaf,
    glasses,
    propellerCap,
    bow,
    topHat,
    shades,
    beanie,
    crown,
}
