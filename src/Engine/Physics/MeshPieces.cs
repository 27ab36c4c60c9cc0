using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Splits a triangle mesh into convex pieces for collision. Degenerate triangles (repeated index, zero area),
/// triangles with an index out of range or a non-finite vertex, and second copies of a triangle (the reversed twin
/// of a double-sided face included) are skipped. The rest are walked in index order and grown into pieces: a triangle
/// joins the open piece when it shares a vertex with it and every triangle of the piece still has all the piece's
/// points on one side of its plane, so each triangle is a face of the piece's convex hull. Open sides (the base of a
/// drawn wall) are closed by the hull, which makes every piece solid from both sides. A straight run of a wall
/// becomes one piece of up to <see cref="MaxPieceVertices"/> points; each bend starts a new one.
/// Buffers are reused between builds; the output stays valid until the next build.
/// </summary>
internal sealed class MeshPieces
{
    public const int MaxPieceVertices = 16;
    public const float PlaneTolerance = 1e-3f;
    private const int RecentPieces = 3;

    private readonly TriangleSet seenTriangles = new();
    private readonly List<int> pieceStarts = [];
    private readonly List<int> pieceIndexList = [];
    private readonly List<bool> dropped = [];
    private readonly FacePlane[] faces = new FacePlane[64];
    private readonly int[] open = new int[MaxPieceVertices];
    private Vector3[] positions = [];
    private bool[] validVertex = [];

    // Per vertex: the open piece it is in (by serial), and the last two closed pieces that hold it.
    private int[] openMark = [];
    private int[] lastPiece = [];
    private int[] previousPiece = [];
    private int openSerial;
    private int openCount;
    private int faceCount;

    /// <summary>Points of every piece, one after another; see <see cref="Piece"/>.</summary>
    public List<Vector3> Points { get; } = [];

    public List<PieceRange> Pieces { get; } = [];

    public int SkippedDegenerate { get; private set; }

    public int SkippedInvalid { get; private set; }

    /// <summary>The first problem with the mesh data (index out of range, non-finite vertex, stray indices), or null.</summary>
    public string? FirstProblem { get; private set; }

    public ReadOnlySpan<Vector3> Piece(int index)
    {
        var range = Pieces[index];
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Points).Slice(range.Start, range.Count);
    }

    /// <summary>Builds the pieces of a mesh whose vertices are carried into the body frame by <paramref name="frame"/>.</summary>
    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, in ShapeFrame frame)
    {
        Points.Clear();
        Pieces.Clear();
        pieceStarts.Clear();
        pieceIndexList.Clear();
        dropped.Clear();

        SkippedDegenerate = 0;
        SkippedInvalid = 0;
        FirstProblem = null;
        openCount = 0;
        faceCount = 0;

        if (positions.Length < vertices.Length)
        {
            positions = new Vector3[vertices.Length];
            validVertex = new bool[vertices.Length];
            openMark = new int[vertices.Length];
            lastPiece = new int[vertices.Length];
            previousPiece = new int[vertices.Length];
        }

        Array.Fill(lastPiece, -1, 0, vertices.Length);
        Array.Fill(previousPiece, -1, 0, vertices.Length);
        seenTriangles.Reset(triangles.Length / 3, vertices.Length);

        for (var i = 0; i < vertices.Length; i++)
        {
            var p = frame.ToBody(vertices[i]);
            positions[i] = p;
            validVertex[i] = p.IsFinite();
        }

        if (triangles.Length % 3 != 0)
            FirstProblem = $"{triangles.Length} triangle indices is not a multiple of 3; the last {triangles.Length % 3} are ignored";

        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                SkippedInvalid++;
                FirstProblem ??= $"triangle {t / 3} uses vertex {Math.Max(a, Math.Max(b, c))} (or a negative one) but the mesh has {vertices.Length} vertices";
                continue;
            }

            if (!validVertex[a] || !validVertex[b] || !validVertex[c])
            {
                SkippedInvalid++;
                FirstProblem ??= $"triangle {t / 3} has a vertex that is not a finite number";
                continue;
            }

            if (a == b || b == c || a == c)
            {
                SkippedDegenerate++;
                continue;
            }

            // A second copy (the reversed twin of a double-sided face) is dropped before any geometry is done.
            if (!seenTriangles.Add(a, b, c))
                continue;

            var pa = positions[a];
            var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
            var area2 = cross.Length();
            var longest = MathF.Max((positions[b] - pa).LengthSquared(), MathF.Max((positions[c] - pa).LengthSquared(), (positions[c] - positions[b]).LengthSquared()));
            if (area2 <= 1e-6f * longest || area2 < 1e-12f)
            {
                SkippedDegenerate++;
                continue;
            }

            var plane = new FacePlane(cross / area2, 0f, 0);
            plane = plane with { D = Vector3.Dot(plane.Normal, pa) };
            // A triangle whose corners are all points of a piece lies inside its hull (an inner cross-section,
            // or a face already closed): it adds nothing, and its plane must not stop the piece from growing.
            if (IsContained(a, b, c) || TryGrowOpen(a, b, c, plane))
                continue;
            CloseOpen();
            StartOpen(a, b, c, plane);
        }

        CloseOpen();
        EmitPieces();
    }

    private void StartOpen(int a, int b, int c, FacePlane plane)
    {
        openSerial++;
        open[0] = a;
        open[1] = b;
        open[2] = c;
        openMark[a] = openSerial;
        openMark[b] = openSerial;
        openMark[c] = openSerial;
        openCount = 3;
        faces[0] = plane;
        faceCount = 1;
    }

    private bool TryGrowOpen(int a, int b, int c, FacePlane plane)
    {
        if (openCount == 0)
        {
            StartOpen(a, b, c, plane);
            return true;
        }

        if (faceCount == faces.Length)
            return false;

        Span<int> added = stackalloc int[3];
        var addedCount = 0;
        var shared = 0;
        foreach (var v in (ReadOnlySpan<int>)[a, b, c])
        {
            if (IsOpen(v))
                shared++;
            else
                added[addedCount++] = v;
        }

        if (shared == 0 || openCount + addedCount > MaxPieceVertices)
            return false;

        // Every face of the piece must keep the new points on its side.
        Span<sbyte> newSigns = stackalloc sbyte[faceCount];
        for (var f = 0; f < faceCount; f++)
        {
            var sign = faces[f].Side;
            for (var k = 0; k < addedCount; k++)
            {
                if (!Merge(ref sign, faces[f].Distance(positions[added[k]])))
                    return false;
            }

            newSigns[f] = sign;
        }

        // The new face must keep every point of the piece on one side.
        sbyte newSide = 0;
        for (var k = 0; k < openCount; k++)
        {
            if (!Merge(ref newSide, plane.Distance(positions[open[k]])))
                return false;
        }

        for (var f = 0; f < faceCount; f++)
            faces[f] = faces[f] with { Side = newSigns[f] };
        faces[faceCount++] = plane with { Side = newSide };
        for (var k = 0; k < addedCount; k++)
        {
            open[openCount++] = added[k];
            openMark[added[k]] = openSerial;
        }

        return true;
    }

    private bool IsContained(int a, int b, int c)
    {
        if (openCount > 0 && IsOpen(a) && IsOpen(b) && IsOpen(c))
            return true;
        var oldest = pieceStarts.Count - RecentPieces;
        return InRecent(lastPiece[a], oldest, b, c) || InRecent(previousPiece[a], oldest, b, c);
    }

    private bool InRecent(int piece, int oldest, int b, int c) =>
        piece >= 0 && piece >= oldest
        && (lastPiece[b] == piece || previousPiece[b] == piece)
        && (lastPiece[c] == piece || previousPiece[c] == piece);

    private bool IsOpen(int v) => openMark[v] == openSerial;

    private Span<int> ClosedIndices(int piece)
    {
        var start = pieceStarts[piece];
        var end = piece + 1 < pieceStarts.Count ? pieceStarts[piece + 1] : pieceIndexList.Count;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieceIndexList)[start..end];
    }

    private void CloseOpen()
    {
        if (openCount == 0)
            return;
        var openSpan = open.AsSpan(0, openCount);
        // A recent piece made only of this piece's points (a face met before the rest of its solid) is covered by it.
        var pieceCount = pieceStarts.Count;
        for (var r = pieceCount - 1; r >= 0 && r >= pieceCount - RecentPieces; r--)
        {
            if (dropped[r])
                continue;
            var covered = true;
            foreach (var v in ClosedIndices(r))
            {
                if (!IsOpen(v))
                {
                    covered = false;
                    break;
                }
            }

            dropped[r] |= covered;
        }

        var id = pieceStarts.Count;
        pieceStarts.Add(pieceIndexList.Count);
        dropped.Add(false);
        foreach (var v in openSpan)
        {
            pieceIndexList.Add(v);
            previousPiece[v] = lastPiece[v];
            lastPiece[v] = id;
        }

        openCount = 0;
        openSerial++;
        faceCount = 0;
    }

    private void EmitPieces()
    {
        for (var r = 0; r < pieceStarts.Count; r++)
        {
            if (dropped[r])
                continue;
            var start = Points.Count;
            var hash = 14695981039346656037UL;
            foreach (var v in ClosedIndices(r))
            {
                var p = positions[v];
                Points.Add(p);
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Z));
            }

            Pieces.Add(new PieceRange(start, Points.Count - start, hash));
        }
    }

    private static bool Merge(ref sbyte side, float distance)
    {
        sbyte s = distance > PlaneTolerance ? (sbyte)1 : distance < -PlaneTolerance ? (sbyte)-1 : (sbyte)0;
        if (s == 0)
            return true;
        if (side == 0)
        {
            side = s;
            return true;
        }

        return side == s;
    }

    private static ulong Mix(ulong hash, uint value) => (hash ^ value) * 1099511628211UL;

    private readonly record struct FacePlane(Vector3 Normal, float D, sbyte Side)
    {
        public float Distance(Vector3 p) => Vector3.Dot(Normal, p) - D;
    }
}

/// <summary>A run of <see cref="MeshPieces.Points"/> forming one piece, with a hash of its points.</summary>
internal readonly record struct PieceRange(int Start, int Count, ulong Hash);

/// <summary>Remembers which vertex triples were seen, whatever their order (a face and its reversed twin are one).</summary>
internal sealed class TriangleSet
{
    private const ulong Empty = ulong.MaxValue;
    private ulong[] slots = [];
    private int mask;
    private bool wide;
    private readonly HashSet<(int, int, int)> wideSet = [];

    public void Reset(int triangles, int vertices)
    {
        // Three indices below 2^21 pack into one key; bigger meshes use a plain set.
        wide = vertices >= 1 << 21;
        if (wide)
        {
            wideSet.Clear();
            return;
        }

        var size = 16;
        while (size < triangles * 2)
            size <<= 1;
        if (slots.Length != size)
            slots = new ulong[size];
        Array.Fill(slots, Empty);
        mask = size - 1;
    }

    /// <summary>False when the triple was seen before.</summary>
    public bool Add(int a, int b, int c)
    {
        if (a > b)
            (a, b) = (b, a);
        if (b > c)
            (b, c) = (c, b);
        if (a > b)
            (a, b) = (b, a);
        if (wide)
            return wideSet.Add((a, b, c));
        var key = (uint)a | ((ulong)(uint)b << 21) | ((ulong)(uint)c << 42);
        var slot = (int)((key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
        while (true)
        {
            var current = slots[slot];
            if (current == key)
                return false;
            if (current == Empty)
            {
                slots[slot] = key;
                return true;
            }

            slot = (slot + 1) & mask;
        }
    }
}
