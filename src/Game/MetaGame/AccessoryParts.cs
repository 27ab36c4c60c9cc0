/*
 * Holds the accessory shapes as fixed tables and hands them out on request. CharacterAccessory
 * asks for the parts of one accessory, makes a child object from each entry, and resolves the
 * entry's tone to a colour with the skin's accent. The tables store tones instead of colours, so
 * one table serves skins with different accents. Nothing here creates objects or keeps state
 * between calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace MetaGame;

/// <summary>
/// The shapes of each <see cref="SkinAccessory"/>: primitives placed on a character whose body is a sphere of radius
/// 0.25 at the origin, facing −Z (the camera), eyes at about y 0.06. Each part is coloured by its role.
/// </summary>
public static class AccessoryParts
{
    public enum Tone
    {
        /// <summary>The skin's accessory colour.</summary>
        Accent,
        Dark,
        Pale,
        Gem,
        Lens,
    }

    /// <summary>
    /// Position, Scale and Euler (in degrees) are copied to the child's local transform, so they
    /// are relative to the object that wears the accessory.
    /// </summary>
    public readonly record struct Part(PrimitiveType Shape, Vector3 Position, Vector3 Scale, Vector3 Euler, Tone Tone);

    /// <summary>
    /// Accent reaches the default arm and returns the skin's colour unchanged; a tone added without
    /// its own arm would do the same. Lens is the only fixed colour with alpha below 1, which makes
    /// CharacterAccessory choose a transparent material.
    /// </summary>
    public static Color ToneColor(Tone tone, Color accent) => tone switch
    {
        Tone.Dark => new Color(0.17f, 0.14f, 0.25f),
        Tone.Pale => new Color(0.96f, 0.96f, 0.98f),
        Tone.Gem => new Color(0.88f, 0.27f, 0.17f),
        Tone.Lens => new Color(0.85f, 0.95f, 1f, 0.45f),
        _ => accent,
    };

    /// <summary>
    /// Returns the shared table itself, not a copy. An accessory without an arm, such as none,
    /// gives an empty list, so nothing is built.
    /// </summary>
    public static IReadOnlyList<Part> Of(SkinAccessory accessory) => accessory switch
    {
        SkinAccessory.leaf => Leaf,
        SkinAccessory.glasses => Glasses,
        SkinAccessory.propellerCap => PropellerCap,
        SkinAccessory.bow => Bow,
        SkinAccessory.topHat => TopHat,
        SkinAccessory.shades => Shades,
        SkinAccessory.beanie => Beanie,
        SkinAccessory.crown => Crown,
        _ => [],
    };

    /// <summary>
    /// Angles default to zero so that a table row names only the axis it turns.
    /// </summary>
    private static Part P(PrimitiveType shape, float x, float y, float z, float sx, float sy, float sz, Tone tone, float ex = 0f, float ey = 0f, float ez = 0f) =>
        new(shape, new Vector3(x, y, z), new Vector3(sx, sy, sz), new Vector3(ex, ey, ez), tone);

    private static readonly Part[] Leaf =
    [
        P(PrimitiveType.Cylinder, 0f, 0.27f, 0f, 0.03f, 0.04f, 0.03f, Tone.Dark),
        P(PrimitiveType.Sphere, 0.07f, 0.29f, 0f, 0.14f, 0.025f, 0.07f, Tone.Accent, ez: 20f),
    ];

    /// <summary>
    /// The 90 degree turn about X points the cylinders' flat faces along Z, towards the camera.
    /// Each lens is narrower than its rim (0.085 against 0.11) and 0.01 further forward, so the rim
    /// shows around it.
    /// </summary>
    private static readonly Part[] Glasses =
    [
        P(PrimitiveType.Cylinder, -0.085f, 0.06f, -0.222f, 0.11f, 0.006f, 0.11f, Tone.Accent, ex: 90f),
        P(PrimitiveType.Cylinder, 0.085f, 0.06f, -0.222f, 0.11f, 0.006f, 0.11f, Tone.Accent, ex: 90f),
        P(PrimitiveType.Cylinder, -0.085f, 0.06f, -0.232f, 0.085f, 0.004f, 0.085f, Tone.Lens, ex: 90f),
        P(PrimitiveType.Cylinder, 0.085f, 0.06f, -0.232f, 0.085f, 0.004f, 0.085f, Tone.Lens, ex: 90f),
        P(PrimitiveType.Cube, 0f, 0.07f, -0.23f, 0.06f, 0.014f, 0.014f, Tone.Accent),
        P(PrimitiveType.Cube, -0.16f, 0.07f, -0.14f, 0.014f, 0.014f, 0.17f, Tone.Accent, ey: 35f),
        P(PrimitiveType.Cube, 0.16f, 0.07f, -0.14f, 0.014f, 0.014f, 0.17f, Tone.Accent, ey: -35f),
    ];

    private static readonly Part[] PropellerCap =
    [
        P(PrimitiveType.Sphere, 0f, 0.19f, 0f, 0.43f, 0.24f, 0.43f, Tone.Accent),
        P(PrimitiveType.Cube, 0f, 0.19f, -0.2f, 0.22f, 0.014f, 0.14f, Tone.Accent, ex: -12f),
        P(PrimitiveType.Cylinder, 0f, 0.33f, 0f, 0.016f, 0.03f, 0.016f, Tone.Dark),
        P(PrimitiveType.Cube, 0f, 0.36f, 0f, 0.24f, 0.01f, 0.045f, Tone.Gem, ey: 30f),
    ];

    private static readonly Part[] Bow =
    [
        P(PrimitiveType.Sphere, -0.065f, 0.25f, -0.06f, 0.11f, 0.075f, 0.05f, Tone.Accent, ez: -20f),
        P(PrimitiveType.Sphere, 0.065f, 0.25f, -0.06f, 0.11f, 0.075f, 0.05f, Tone.Accent, ez: 20f),
        P(PrimitiveType.Sphere, 0f, 0.25f, -0.065f, 0.045f, 0.045f, 0.045f, Tone.Accent),
    ];

    /// <summary>
    /// The accent ribbon is slightly wider than the hat's body, 0.225 against 0.22; at an equal or
    /// smaller width the body would hide it.
    /// </summary>
    private static readonly Part[] TopHat =
    [
        P(PrimitiveType.Cylinder, 0f, 0.225f, 0f, 0.34f, 0.008f, 0.34f, Tone.Dark),
        P(PrimitiveType.Cylinder, 0f, 0.32f, 0f, 0.22f, 0.095f, 0.22f, Tone.Dark),
        P(PrimitiveType.Cylinder, 0f, 0.25f, 0f, 0.225f, 0.018f, 0.225f, Tone.Accent),
    ];

    /// <summary>
    /// No part uses Accent, so the skin's accent colour has no effect on these. The pale strip lies
    /// at z -0.24, in front of the dark lens at -0.228, to stay visible.
    /// </summary>
    private static readonly Part[] Shades =
    [
        P(PrimitiveType.Cube, -0.085f, 0.065f, -0.228f, 0.125f, 0.075f, 0.02f, Tone.Dark),
        P(PrimitiveType.Cube, 0.085f, 0.065f, -0.228f, 0.125f, 0.075f, 0.02f, Tone.Dark),
        P(PrimitiveType.Cube, -0.1f, 0.085f, -0.24f, 0.05f, 0.012f, 0.005f, Tone.Pale),
        P(PrimitiveType.Cube, 0f, 0.08f, -0.232f, 0.06f, 0.016f, 0.016f, Tone.Dark),
        P(PrimitiveType.Cube, -0.16f, 0.075f, -0.14f, 0.014f, 0.014f, 0.17f, Tone.Dark, ey: 35f),
        P(PrimitiveType.Cube, 0.16f, 0.075f, -0.14f, 0.014f, 0.014f, 0.17f, Tone.Dark, ey: -35f),
    ];

    private static readonly Part[] Beanie =
    [
        P(PrimitiveType.Sphere, 0f, 0.2f, 0f, 0.45f, 0.23f, 0.45f, Tone.Accent),
        P(PrimitiveType.Cylinder, 0f, 0.155f, 0f, 0.42f, 0.022f, 0.42f, Tone.Pale),
        P(PrimitiveType.Sphere, 0f, 0.33f, 0f, 0.1f, 0.1f, 0.1f, Tone.Pale),
    ];

    /// <summary>
    /// The five points stand 72 degrees apart on a circle of radius 0.12: the second is at x = 0.12
    /// × sin 72° = 0.114 and z = -0.12 × cos 72° = -0.037. Its yaw of -72 turns it to face
    /// outwards, and the 45 degree roll stands the cube on a corner. Moving a point means changing
    /// position and yaw together.
    /// </summary>
    private static readonly Part[] Crown =
    [
        P(PrimitiveType.Cylinder, 0f, 0.225f, 0f, 0.27f, 0.035f, 0.27f, Tone.Accent),
        P(PrimitiveType.Cube, 0f, 0.27f, -0.12f, 0.05f, 0.05f, 0.02f, Tone.Accent, ez: 45f),
        P(PrimitiveType.Cube, 0.114f, 0.27f, -0.037f, 0.05f, 0.05f, 0.02f, Tone.Accent, ey: -72f, ez: 45f),
        P(PrimitiveType.Cube, 0.07f, 0.27f, 0.097f, 0.05f, 0.05f, 0.02f, Tone.Accent, ey: -144f, ez: 45f),
        P(PrimitiveType.Cube, -0.07f, 0.27f, 0.097f, 0.05f, 0.05f, 0.02f, Tone.Accent, ey: 144f, ez: 45f),
        P(PrimitiveType.Cube, -0.114f, 0.27f, -0.037f, 0.05f, 0.05f, 0.02f, Tone.Accent, ey: 72f, ez: 45f),
        P(PrimitiveType.Sphere, 0f, 0.225f, -0.137f, 0.04f, 0.04f, 0.02f, Tone.Gem),
    ];
}
