using System.Numerics;

namespace Editor;

/// <summary>
/// One placed piece, as the editor keeps it: board position, turn about the view axis (degrees), size in board
/// units (only for pieces that can be resized), the character count of a spawner and the route of a tube
/// (points relative to its mouth). Immutable: every edit makes a new value, so undo keeps the old one.
/// </summary>
public sealed record EditorPiece(int Id, PieceKind Kind, Vector2 Position, float Rotation, Vector2 Size, int Count, IReadOnlyList<Vector2> Route)
{
    public PieceDefinition Spec => PieceCatalog.Get(Kind);

    public static EditorPiece Create(int id, PieceKind kind, Vector2 position)
    {
        var spec = PieceCatalog.Get(kind);
        return new EditorPiece(id, kind, position, spec.DefaultRotation, spec.DefaultSize, spec.DefaultCount, spec.DefaultRoute);
    }

    public EditorPiece MovedTo(Vector2 position) => this with { Position = Round(PieceCatalog.ClampToBoard(position)) };

    public EditorPiece Turned(float degrees) => Spec.Rotatable ? this with { Rotation = NormalizeAngle(Rotation + degrees) } : this;

    /// <summary>Grows (steps &gt; 0) or shrinks the piece: size for resizable pieces, count for a spawner, route points for a tube.</summary>
    public EditorPiece Stepped(int steps)
    {
        var spec = Spec;
        if (Kind == PieceKind.Spawner)
            return this with { Count = Math.Clamp(Count + steps, 1, PieceCatalog.MaxSpawnerCount) };
        if (Kind == PieceKind.Tube)
            return WithRouteLength(Route.Count + steps);
        if (!spec.Resizable)
            return this;
        var scale = MathF.Pow(1.15f, steps);
        return ResizedTo(new Vector2(Size.X * scale, spec.ResizeBothAxes ? Size.Y * scale : Size.Y));
    }

    public EditorPiece ResizedTo(Vector2 size)
    {
        var spec = Spec;
        if (!spec.Resizable)
            return this;
        return this with { Size = Round(Vector2.Clamp(size, spec.MinSize, spec.MaxSize)) };
    }

    public EditorPiece WithRoutePoint(int index, Vector2 local)
    {
        if ((uint)index >= (uint)Route.Count)
            return this;
        var route = Route.ToArray();
        route[index] = Round(Vector2.Clamp(local, new Vector2(-6f), new Vector2(6f)));
        return this with { Route = route };
    }

    private EditorPiece WithRouteLength(int count)
    {
        count = Math.Clamp(count, 2, PieceCatalog.MaxRoutePoints);
        if (count == Route.Count)
            return this;
        var route = Route.Take(count).ToList();
        while (route.Count < count)
        {
            var last = route[^1];
            var before = route.Count > 1 ? route[^2] : Vector2.Zero;
            var step = last - before;
            route.Add(Round(last + (step.LengthSquared() > 0.01f ? Vector2.Normalize(step) * 0.8f : new Vector2(0.8f, 0f))));
        }

        return this with { Route = route };
    }

    /// <summary>A point rounded to hundredths of a board unit, so what is saved reads back the same.</summary>
    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X * 100f) / 100f, MathF.Round(v.Y * 100f) / 100f);

    /// <summary>An angle in (−180, 180].</summary>
    public static float NormalizeAngle(float degrees)
    {
        var a = degrees % 360f;
        if (a <= -180f)
            a += 360f;
        else if (a > 180f)
            a -= 360f;
        return MathF.Round(a * 100f) / 100f;
    }

    /// <summary>World point of a local offset, turned with the piece.</summary>
    public Vector2 LocalToBoard(Vector2 local)
    {
        var r = Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return Position + new Vector2((local.X * c) - (local.Y * s), (local.X * s) + (local.Y * c));
    }

    public Vector2 BoardToLocal(Vector2 board)
    {
        var d = board - Position;
        var r = -Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
    }

    /// <summary>Whether a board point lies on the piece (its box, a little enlarged so thin pieces can be picked).</summary>
    public bool Contains(Vector2 board)
    {
        var half = Spec.PickHalfExtent(this) + new Vector2(0.08f);
        var local = BoardToLocal(board) - Spec.PickCentre(this);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    /// <summary>Board positions of the characters a spawner makes: rows of four, 0.55 apart, from its position.</summary>
    public IEnumerable<Vector2> SpawnPositions()
    {
        for (var i = 0; i < Count; i++)
        {
            var row = i / 4;
            var column = i % 4;
            var inRow = Math.Min(4, Count - (row * 4));
            yield return Position + new Vector2((column - ((inRow - 1) / 2f)) * 0.55f, row * 0.55f);
        }
    }

    public bool Equivalent(EditorPiece other) =>
        Id == other.Id && Kind == other.Kind && Position == other.Position && Rotation == other.Rotation && Size == other.Size
        && Count == other.Count && Route.SequenceEqual(other.Route);
}
