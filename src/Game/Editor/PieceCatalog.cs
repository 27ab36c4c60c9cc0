/*
 * Holds one fixed PieceDefinition per PieceKind, along with the limits the editor works within.
 * Get finds a definition by using the enum value as an array index, so the table and the enum must
 * list the kinds in the same order. The limits are plain values: apart from ClampToBoard nothing
 * here applies them, and callers have to compare against them, as PlayerLevelFile.Read does with
 * MaxPieces.
 */
using System.Numerics;

namespace Editor;

/// <summary>The editor's palette: every piece kind with its template and handling, and the board's bounds.</summary>
public static class PieceCatalog
{
    /// <summary>Board area where pieces may stand: inside the frame, below the HUD strip, above the open bottom edge.</summary>
    public static readonly Vector2 BoardMin = new(-3.0f, -5.8f);

    /// <summary>
    /// The area is 6 wide and 10.3 tall and not centred on the origin. With 6.2 units visible above
    /// and below the centre, it leaves 1.7 units free at the top and 0.4 at the bottom.
    /// </summary>
    public static readonly Vector2 BoardMax = new(3.0f, 4.5f);

    /// <summary>
    /// Pick boxes lay a crowd out in rows of four, 0.55 apart, so 12 fills exactly three rows and
    /// gives a half extent of 1.075 by 0.8. A larger limit makes the box grow upwards by further
    /// rows.
    /// </summary>
    public const int MaxSpawnerCount = 12;

    /// <summary>
    /// A new tube starts with the three points of its DefaultRoute, which leaves room for three
    /// more.
    /// </summary>
    public const int MaxRoutePoints = 6;

    /// <summary>Most pieces one level may hold; keeps a level well inside the content limits and readable.</summary>
    public const int MaxPieces = 80;

    /// <summary>
    /// Order matters: entry n must describe the PieceKind whose value is n. A new kind goes into
    /// the enum and this table at the same place; otherwise Get returns a neighbour's definition
    /// or, past the end, throws. Properties left out fall back to PieceDefinition's defaults:
    /// rotatable, not resizable, not unique, size 1 by 1, count 1 and a pick half extent of 0.4.
    /// </summary>
    private static readonly PieceDefinition[] Specs =
    [
        new(PieceKind.Wall, "Wall", "templates/Block.json")
        {
            // Sizes are full length by thickness in board units, while FixedHalfExtent in other
            // entries is half a box. A resizable wall is picked by half its current size, so the
            // default 1.6 by 0.2 gives 0.8 by 0.1 and needs no fixed extent.
            DefaultSize = new(1.6f, 0.2f), MinSize = new(0.3f, 0.12f), MaxSize = new(6.2f, 1.5f), Resizable = true,
            Help = "A fixed wall. Drag to move, wheel or Q/E to turn, +/- or the handle to resize.",
        },
        new(PieceKind.Ramp, "Ramp", "templates/Block.json")
        {
            DefaultSize = new(2.0f, 0.2f), MinSize = new(0.3f, 0.12f), MaxSize = new(6.2f, 1.5f), Resizable = true, DefaultRotation = -30f,
            Help = "A fixed slope. 28 degrees or steeper sends characters one way.",
        },
        new(PieceKind.OrangeWall, "Orange", "templates/PlacedWall.json")
        {
            DefaultSize = new(2.0f, 0.25f), MinSize = new(0.4f, 0.15f), MaxSize = new(6.2f, 1.0f), Resizable = true,
            Help = "An orange wall: the player deletes it with a tap.",
        },
        new(PieceKind.Spikes, "Spikes", "templates/Spikes.json")
        {
            FixedHalfExtent = new(0.55f, 0.3f),
            Help = "Spikes kill the characters that touch them.",
        },
        new(PieceKind.Cage, "Cage", "templates/TrapBox.json")
        {
            FixedHalfExtent = new(0.6f, 0.5f), Rotatable = false,
            Help = "A cage traps the characters that fall in.",
        },
        new(PieceKind.Crate, "Crate", "templates/TerrainBlock.json")
        {
            DefaultSize = new(0.5f, 0.5f), MinSize = new(0.3f, 0.3f), MaxSize = new(1.5f, 1.5f), Resizable = true, ResizeBothAxes = true,
            Help = "A crate breaks when characters touch it.",
        },
        new(PieceKind.Goal, "Goal", "templates/Goal.json")
        {
            FixedHalfExtent = new(0.9f, 0.55f), Rotatable = false, Unique = true,
            Help = "The goal. Keep the bottom edge under it open for the pachinko board.",
        },
        new(PieceKind.Spawner, "Crowd", "templates/Character.json")
        {
            Rotatable = false, DefaultCount = 4,
            Help = "A crowd of rolling characters. +/- changes how many.",
        },
        new(PieceKind.Walker, "Walker", "templates/Walker.json")
        {
            FixedHalfExtent = new(0.28f), Rotatable = false,
            Help = "A walker stands still until a lantern's light reaches it.",
        },
        new(PieceKind.Lantern, "Lantern", "templates/Attractor.json")
        {
            DefaultSize = new(6f, 3f), MinSize = new(1f, 1f), MaxSize = new(12f, 10f), Resizable = true, ResizeBothAxes = true, Rotatable = false,
            Help = "A lantern: walkers in its light (the dashed box) walk towards it.",
        },
        new(PieceKind.Switch, "Switch", "templates/Switch.json")
        {
            FixedHalfExtent = new(0.45f, 0.25f),
            Help = "A switch: a character on it opens or closes every door and hatch.",
        },
        new(PieceKind.Door, "Door", "templates/Door.json")
        {
            DefaultRotation = -90f, FixedHalfExtent = new(0.8f, 0.12f), FixedCentre = new(0.8f, 0f),
            Help = "A door on a hinge (the round end). A tap swings it open.",
        },
        new(PieceKind.Hatch, "Hatch", "templates/Door.json")
        {
            FixedHalfExtent = new(0.8f, 0.12f), FixedCentre = new(0.8f, 0f),
            Help = "A hatch: a door lying flat. A tap drops it open.",
        },
        new(PieceKind.Fan, "Fan", "templates/Fan.json")
        {
            FixedHalfExtent = new(0.45f, 0.3f),
            Help = "A fan blows along its arrow; a tap switches it on or off.",
        },
        new(PieceKind.Cannon, "Cannon", "templates/Cannon.json")
        {
            FixedHalfExtent = new(0.55f, 0.5f), Rotatable = false,
            Help = "A cannon swallows characters; a tap fires them up and to the right.",
        },
        new(PieceKind.Tube, "Tube", "templates/Tube.json")
        {
            FixedHalfExtent = new(0.45f, 0.3f), Rotatable = false,
            DefaultRoute = [new(0f, -1.2f), new(0.6f, -1.8f), new(2.0f, -1.8f)],
            Help = "A tube carries what falls in along its route. Drag the dots; +/- adds or removes one.",
        },
        new(PieceKind.HintSurface, "Hint", "templates/HintDrawSurface.json")
        {
            DefaultSize = new(2.4f, 0.3f), MinSize = new(0.8f, 0.3f), MaxSize = new(6f, 0.3f), Resizable = true, DefaultRotation = -30f, Unique = true,
            Help = "A finger shows the player where to draw: along this arrow.",
        },
    ];

    /// <summary>
    /// Exposes the table itself, in palette order, without copying it; the definitions are shared
    /// by all callers.
    /// </summary>
    public static IReadOnlyList<PieceDefinition> All => Specs;

    /// <summary>
    /// Constant-time lookup by position: Crate has the value 5 and is the sixth entry. A number
    /// cast to PieceKind outside the enum throws IndexOutOfRangeException.
    /// </summary>
    public static PieceDefinition Get(PieceKind kind) => Specs[(int)kind];

    /// <summary>
    /// Limits each axis on its own, so (4, -7) becomes (3, -5.8). Only the position point is held
    /// inside: size and rotation are not considered, and a long wall may still reach past the edge.
    /// </summary>
    public static Vector2 ClampToBoard(Vector2 position) => Vector2.Clamp(position, BoardMin, BoardMax);
}
