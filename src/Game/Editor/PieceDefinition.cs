using System.Numerics;

namespace Editor;

/// <summary>
/// What the editor knows of one kind of piece: its palette label, the shipped template it is made from, how it may be
/// turned and resized, and the box the pointer picks it by.
/// </summary>
public sealed record PieceDefinition(PieceKind Kind, string Label, string Template)
{
    public Vector2 DefaultSize { get; init; } = Vector2.One;

    public Vector2 MinSize { get; init; } = Vector2.One;

    public Vector2 MaxSize { get; init; } = Vector2.One;

    public bool Resizable { get; init; }

    /// <summary>Resizing keeps the proportions (a crate) instead of changing only the length (a wall).</summary>
    public bool ResizeBothAxes { get; init; }

    public bool Rotatable { get; init; } = true;

    public float DefaultRotation { get; init; }

    public int DefaultCount { get; init; } = 1;

    public IReadOnlyList<Vector2> DefaultRoute { get; init; } = [];

    /// <summary>At most one per level (the goal, the hint surface).</summary>
    public bool Unique { get; init; }

    /// <summary>Half size of the pick box of a piece that is not resizable.</summary>
    public Vector2 FixedHalfExtent { get; init; } = new(0.4f);

    /// <summary>Centre of the pick box in the piece's own axes.</summary>
    public Vector2 FixedCentre { get; init; }

    /// <summary>Shown under the palette when the piece is chosen.</summary>
    public string Help { get; init; } = "";

    public Vector2 PickHalfExtent(EditorPiece piece) => Kind switch
    {
        PieceKind.Spawner => SpawnerHalfExtent(piece.Count),
        PieceKind.HintSurface => new Vector2(piece.Size.X / 2f, 0.25f),
        PieceKind.Lantern => new Vector2(0.3f),
        _ => Resizable ? piece.Size / 2f : FixedHalfExtent,
    };

    public Vector2 PickCentre(EditorPiece piece) => Kind == PieceKind.Spawner
        ? new Vector2(0f, ((piece.Count - 1) / 4) * 0.55f / 2f)
        : FixedCentre;

    private static Vector2 SpawnerHalfExtent(int count)
    {
        var columns = Math.Min(4, count);
        var rows = ((count - 1) / 4) + 1;
        return new Vector2((((columns - 1) * 0.55f) / 2f) + 0.25f, (((rows - 1) * 0.55f) / 2f) + 0.25f);
    }
}
