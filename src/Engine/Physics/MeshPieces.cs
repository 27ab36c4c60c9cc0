using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>
/// Splits a triangle mesh into convex pieces for collision. Degenerate triangles (repeated index, zero area),
/// triangles with an index out of range or a non-finite vertex, and second copies of a triangle (the reversed twin
/// of a double-sided face included) are skipped. The rest are walked in index order and grown into pieces: a triangle
/// joins the open piece when it shares a vertex with it and every triangle of the piece still has all the piece's
/// points on one side of its plane, so each triangle is a face of the piece's convex hull. Open sides (the base of a
/// drawn wall) are closed by the hull, which makes every piece solid from both sides. A straight run of a wall
/// becomes one piece of up to <see cref="MaxPieceVertices"/> points; each bend starts a new one.
/// <para>A rebuild of the same mesh after a small change (a stroke that grew by a point) walks again only near the
/// changed vertices and triangles: the walk restarts at the last piece before the first change and, past each changed
/// stretch, takes the last build's pieces again from the first piece that starts where one started before with the
/// same recent pieces, so the result is the same as a walk from the start. Kept pieces keep their
/// <see cref="PieceRange.Serial"/>. Buffers grow geometrically and are reused; the output stays valid until the next
/// build.</para>
/// </summary>
internal sealed class MeshPieces
{
    public const int MaxPieceVertices = 16;
    public const float PlaneTolerance = 1e-3f;
    private const int RecentPieces = 3;
    private const int MaxChangedVertices = 64;

    private readonly TriangleSet seenTriangles = new();
    private readonly FacePlane[] faces = new FacePlane[64];
    private readonly int[] open = new int[MaxPieceVertices];
    private readonly List<(int Start, int End)> dirty = [];
    private PieceStore current = new();
    private PieceStore previous = new();

    // Per vertex: body-frame position, finite, the open piece it is in (by serial), the last two closed pieces that
    // hold it (by serial), and the first and last triangle that uses it (a superset after partial walks).
    private Vector3[] positions = [];
    private bool[] validVertex = [];
    private int[] openMark = [];
    private int[] lastPiece = [];
    private int[] previousPiece = [];
    private int[] firstUse = [];
    private int[] lastUse = [];

    // What the last build was made from.
    private int[] builtTriangles = [];
    private int builtTriangleLength;
    private int builtVertexCount;
    private ShapeFrame builtFrame;
    private bool canResume;

    private int openSerial;
    private int openCount;
    private int faceCount;
    private int openFirstTriangle;
    private int openDegenerateBefore;
    private int nextSerial;
    private int dirtyCursor;
    private int cleanBefore;

    public List<PieceRange> Pieces { get; } = [];

    public int SkippedDegenerate { get; private set; }

    public int SkippedInvalid { get; private set; }

    /// <summary>The first problem with the mesh data (index out of range, non-finite vertex, stray indices), or null.</summary>
    public string? FirstProblem { get; private set; }

    /// <summary>Serials below this were made by earlier builds.</summary>
    public int FirstNewSerial { get; private set; }

    /// <summary>Where the last build began to change <see cref="Pieces"/>: the entries before it are the build before's.</summary>
    public int FirstEmitted { get; private set; }

    /// <summary>Triangles walked by the last build (all of them for a build from scratch).</summary>
    public int WalkedTriangles { get; private set; }

    public ReadOnlySpan<Vector3> Piece(int index)
    {
        var range = Pieces[index];
        return current.Points.AsSpan(range.Start, range.Count);
    }

    /// <summary>
    /// Builds the pieces of a mesh whose vertices are carried into the body frame by <paramref name="frame"/>.
    /// <paramref name="edits"/>, when known, are what changed in the mesh since the last build (no edit that is
    /// <see cref="MeshEdit.Everything"/>): only those stretches are compared with the last build, not the whole mesh.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, in ShapeFrame frame, List<MeshEdit>? edits = null)
    {
        FirstNewSerial = nextSerial;
        FirstEmitted = Pieces.Count;
        WalkedTriangles = 0;
        var resumable = canResume && frame == builtFrame && vertices.Length >= builtVertexCount && triangles.Length % 3 == 0
            && seenTriangles.CanKeep;
        GrowVertexArrays(vertices.Length);
        dirty.Clear();
        resumable = LoadVertices(vertices, frame, resumable, edits);
        var triangleCount = triangles.Length / 3;
        cleanBefore = 0;
        if (resumable)
        {
            var common = CommonTriangles(triangles, edits);
            if (common < triangleCount || common * 3 < builtTriangleLength)
                AddDirty(common, int.MaxValue);
            cleanBefore = common;
            if (dirty.Count == 0)
                return;
            SortDirty();
        }

        openCount = 0;
        faceCount = 0;
        dirtyCursor = 0;
        var from = 0;
        var stable = 0;
        if (resumable)
        {
            from = Resume(triangles, out stable);
        }
        else
        {
            (current, previous) = (previous, current);
            current.Clear();
            StartFromScratch(vertices.Length, triangleCount);
        }

        Walk(vertices.Length, triangles, from);
        CloseOpen();
        Remember(vertices.Length, triangles, frame);
        EmitPieces(stable);
    }

    private void StartFromScratch(int vertexCount, int triangleCount)
    {
        SkippedDegenerate = 0;
        SkippedInvalid = 0;
        FirstProblem = null;
        seenTriangles.Reset(triangleCount, vertexCount);
        Array.Fill(firstUse, int.MaxValue, 0, vertexCount);
        Array.Fill(lastUse, -1, 0, vertexCount);
    }

    /// <summary>How many whole triangles at the start are the last build's.</summary>
    private int CommonTriangles(ReadOnlySpan<int> triangles, List<MeshEdit>? edits)
    {
        var built = builtTriangles.AsSpan(0, builtTriangleLength);
        if (edits == null)
            return triangles.CommonPrefixLength(built) / 3;
        // Nothing before the first edited index changed: compare only from there.
        var first = Math.Min(triangles.Length, built.Length);
        foreach (var edit in edits)
        {
            if (edit.IndexEnd > edit.FirstIndex)
                first = Math.Min(first, Math.Max(0, edit.FirstIndex));
        }

        first = first / 3 * 3;
        return (first + triangles[first..].CommonPrefixLength(built[first..])) / 3;
    }

    /// <summary>Carries the vertices into the body frame; notes the triangles that use a moved vertex. False: walk it all.</summary>
    private bool LoadVertices(ReadOnlySpan<Vector3> vertices, in ShapeFrame frame, bool resumable, List<MeshEdit>? edits)
    {
        var changed = 0;
        var finite = true;
        var identity = frame.Offset == Vector3.Zero && frame.Rotation == Quaternion.Identity && frame.Scale == Vector3.One;
        var kept = resumable ? builtVertexCount : 0;
        if (identity && kept > 0 && edits != null)
        {
            // Only the edited stretches can differ from the last build.
            foreach (var edit in edits)
            {
                var end = Math.Min(kept, edit.VertexEnd);
                for (var v = Math.Max(0, edit.FirstVertex); v < end; v++)
                {
                    if (SameBits(positions[v], vertices[v]))
                        continue;
                    if (++changed <= MaxChangedVertices && lastUse[v] >= firstUse[v])
                        AddDirty(firstUse[v], lastUse[v]);
                    positions[v] = vertices[v];
                    validVertex[v] = vertices[v].IsFinite();
                    finite &= validVertex[v];
                }
            }
        }
        else if (identity && kept > 0)
        {
            // The usual case, a drawn wall: compare the old and new positions as bytes and touch only what moved.
            var oldBytes = MemoryMarshal.AsBytes(positions.AsSpan(0, kept));
            var newBytes = MemoryMarshal.AsBytes(vertices[..kept]);
            var at = 0;
            while (true)
            {
                at += oldBytes[at..].CommonPrefixLength(newBytes[at..]);
                if (at >= oldBytes.Length)
                    break;
                var v = at / 12;
                if (++changed <= MaxChangedVertices && lastUse[v] >= firstUse[v])
                    AddDirty(firstUse[v], lastUse[v]);
                positions[v] = vertices[v];
                validVertex[v] = vertices[v].IsFinite();
                finite &= validVertex[v];
                at = (v + 1) * 12;
            }
        }
        else
        {
            for (var i = 0; i < kept; i++)
            {
                var p = frame.ToBody(vertices[i]);
                if (!SameBits(p, positions[i]) && ++changed <= MaxChangedVertices && lastUse[i] >= firstUse[i])
                    AddDirty(firstUse[i], lastUse[i]);
                positions[i] = p;
                validVertex[i] = p.IsFinite();
                finite &= validVertex[i];
            }
        }

        for (var i = kept; i < vertices.Length; i++)
        {
            var p = identity ? vertices[i] : frame.ToBody(vertices[i]);
            positions[i] = p;
            validVertex[i] = p.IsFinite();
            finite &= validVertex[i];
            firstUse[i] = int.MaxValue;
            lastUse[i] = -1;
        }

        // A vertex that is not a number changes which triangles count as seen: walk it all.
        return resumable && finite && changed <= MaxChangedVertices;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y)
        && BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);

    private void AddDirty(int start, int end) => dirty.Add((start, end));

    /// <summary>Sorts the changed stretches of triangles and merges those that touch.</summary>
    private void SortDirty()
    {
        for (var i = 1; i < dirty.Count; i++)
        {
            var item = dirty[i];
            var j = i - 1;
            while (j >= 0 && dirty[j].Start > item.Start)
            {
                dirty[j + 1] = dirty[j];
                j--;
            }

            dirty[j + 1] = item;
        }

        var merged = 0;
        for (var i = 1; i < dirty.Count; i++)
        {
            if (dirty[i].Start <= dirty[merged].End + 1)
                dirty[merged] = (dirty[merged].Start, Math.Max(dirty[merged].End, dirty[i].End));
            else
                dirty[++merged] = dirty[i];
        }

        dirty.RemoveRange(merged + 1, dirty.Count - merged - 1);
    }

    /// <summary>
    /// Keeps the last build's pieces before the first change where they are and reopens the piece that was open there;
    /// the pieces from a little before it on are set aside for <see cref="TryTakeBack"/>. <paramref name="stable"/>:
    /// how many pieces at the start keep their place in <see cref="Pieces"/> (no later drop can reach them).
    /// </summary>
    private int Resume(ReadOnlySpan<int> triangles, out int stable)
    {
        var firstChange = dirty[0].Start;
        var k = current.LastStartingBefore(firstChange);
        var setAside = Math.Max(0, k - RecentPieces);
        previous.Clear();
        previous.CopyFrom(current, setAside, current.Count - setAside);
        previous.FinalDegenerate = current.FinalDegenerate;
        if (k < 0)
        {
            current.Clear();
            stable = 0;
            SkippedDegenerate = 0;
            return 0;
        }

        ref var reopened = ref current.Records[k];
        var firstTriangle = reopened.FirstTriangle;
        SkippedDegenerate = reopened.DegenerateBefore;
        current.Truncate(k);
        stable = setAside;
        SettleRecent();
        var t = firstTriangle * 3;
        int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
        StartOpen(a, b, c, PlaneOf(a, b, c), firstTriangle);
        return firstTriangle + 1;
    }

    private void Walk(int vertexCount, ReadOnlySpan<int> triangles, int from)
    {
        if (from == 0 && triangles.Length % 3 != 0)
            FirstProblem = $"{triangles.Length} triangle indices is not a multiple of 3; the last {triangles.Length % 3} are ignored";

        var triangleCount = triangles.Length / 3;
        for (var tri = from; tri < triangleCount; tri++)
        {
            WalkedTriangles++;
            var t = tri * 3;
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                SkippedInvalid++;
                FirstProblem ??= $"triangle {tri} uses vertex {Math.Max(a, Math.Max(b, c))} (or a negative one) but the mesh has {vertexCount} vertices";
                continue;
            }

            NoteUse(a, tri);
            NoteUse(b, tri);
            NoteUse(c, tri);
            if (!validVertex[a] || !validVertex[b] || !validVertex[c])
            {
                SkippedInvalid++;
                FirstProblem ??= $"triangle {tri} has a vertex that is not a finite number";
                continue;
            }

            if (a == b || b == c || a == c)
            {
                SkippedDegenerate++;
                continue;
            }

            // A second copy (the reversed twin of a double-sided face) is dropped before any geometry is done.
            if (!seenTriangles.Add(a, b, c, tri, triangles))
                continue;

            if (!TryPlane(a, b, c, out var plane))
            {
                SkippedDegenerate++;
                continue;
            }

            // A triangle whose corners are all points of a piece lies inside its hull (an inner cross-section,
            // or a face already closed): it adds nothing, and its plane must not stop the piece from growing.
            if (IsContained(a, b, c) || TryGrowOpen(a, b, c, plane, tri))
                continue;
            CloseOpen();
            if (TryTakeBack(tri, triangles, ref tri))
                continue;
            StartOpen(a, b, c, plane, tri);
        }
    }

    private void NoteUse(int v, int tri)
    {
        if (tri < firstUse[v])
            firstUse[v] = tri;
        if (tri > lastUse[v])
            lastUse[v] = tri;
    }

    /// <summary>
    /// A piece is about to start at <paramref name="tri"/>, past every changed stretch before it: when the last build
    /// started one there too, after the same recent pieces, its pieces up to the next change are taken as they were.
    /// </summary>
    private bool TryTakeBack(int tri, ReadOnlySpan<int> triangles, ref int walked)
    {
        if (tri >= cleanBefore || previous.Count == 0)
            return false;
        while (dirtyCursor < dirty.Count && dirty[dirtyCursor].End < tri)
            dirtyCursor++;
        if (dirtyCursor < dirty.Count && dirty[dirtyCursor].Start <= tri)
            return false;
        var k = previous.StartingAt(tri);
        if (k < RecentPieces || current.Count < RecentPieces || !SameRecent(k))
            return false;

        var nextChange = dirtyCursor < dirty.Count ? dirty[dirtyCursor].Start : int.MaxValue;
        var m = nextChange == int.MaxValue ? previous.Count : previous.LastStartingBefore(nextChange);
        if (m <= k)
            return false;

        // The recent pieces are the same; the drops the taken pieces made among them are taken too.
        for (var r = 1; r <= RecentPieces; r++)
            current.Records[current.Count - r].DroppedBy = previous.Records[k - r].DroppedBy;
        var degenerateAtStart = previous.Records[k].DegenerateBefore;
        current.CopyFrom(previous, k, m - k);
        if (m == previous.Count)
        {
            SkippedDegenerate += previous.FinalDegenerate - degenerateAtStart;
            walked = triangles.Length / 3;
            return true;
        }

        ref var reopened = ref previous.Records[m];
        SkippedDegenerate += reopened.DegenerateBefore - degenerateAtStart;
        SettleRecent();
        var t = reopened.FirstTriangle * 3;
        int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
        StartOpen(a, b, c, PlaneOf(a, b, c), reopened.FirstTriangle);
        walked = reopened.FirstTriangle;
        return true;
    }

    /// <summary>The last pieces of this build hold the same points as those before piece <paramref name="k"/> of the last build did then.</summary>
    private bool SameRecent(int k)
    {
        for (var r = 1; r <= RecentPieces; r++)
        {
            ref var mine = ref current.Records[current.Count - r];
            ref var theirs = ref previous.Records[k - r];
            var theirsDropped = theirs.DroppedBy != 0 && k - r + theirs.DroppedBy < k;
            if (mine.Count != theirs.Count || (mine.DroppedBy != 0) != theirsDropped
                || !current.IndicesOf(current.Count - r).SequenceEqual(previous.IndicesOf(k - r)))
                return false;
        }

        return true;
    }

    /// <summary>After pieces were taken from the last build: undo drops by pieces not taken, and set the recent pieces' marks.</summary>
    private void SettleRecent()
    {
        var count = current.Count;
        var first = Math.Max(0, count - RecentPieces);
        for (var r = first; r < count; r++)
        {
            ref var record = ref current.Records[r];
            if (record.DroppedBy != 0 && r + record.DroppedBy >= count)
                record.DroppedBy = 0;
            foreach (var v in current.IndicesOf(r))
            {
                lastPiece[v] = -1;
                previousPiece[v] = -1;
            }
        }

        for (var r = first; r < count; r++)
        {
            var serial = current.Records[r].Serial;
            foreach (var v in current.IndicesOf(r))
            {
                previousPiece[v] = lastPiece[v];
                lastPiece[v] = serial;
            }
        }
    }

    private FacePlane PlaneOf(int a, int b, int c)
    {
        TryPlane(a, b, c, out var plane);
        return plane;
    }

    private bool TryPlane(int a, int b, int c, out FacePlane plane)
    {
        var pa = positions[a];
        var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        var area2 = cross.Length();
        var longest = MathF.Max((positions[b] - pa).LengthSquared(), MathF.Max((positions[c] - pa).LengthSquared(), (positions[c] - positions[b]).LengthSquared()));
        if (area2 <= 1e-6f * longest || area2 < 1e-12f)
        {
            plane = default;
            return false;
        }

        var normal = cross / area2;
        plane = new FacePlane(normal, Vector3.Dot(normal, pa), 0);
        return true;
    }

    private void StartOpen(int a, int b, int c, FacePlane plane, int tri)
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
        openFirstTriangle = tri;
        openDegenerateBefore = SkippedDegenerate;
    }

    private bool TryGrowOpen(int a, int b, int c, FacePlane plane, int tri)
    {
        if (openCount == 0)
        {
            StartOpen(a, b, c, plane, tri);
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
        return InRecent(lastPiece[a], b, c) || InRecent(previousPiece[a], b, c);
    }

    private bool InRecent(int serial, int b, int c) =>
        serial >= 0 && IsRecent(serial)
        && (lastPiece[b] == serial || previousPiece[b] == serial)
        && (lastPiece[c] == serial || previousPiece[c] == serial);

    private bool IsRecent(int serial)
    {
        var count = current.Count;
        for (var r = count - 1; r >= 0 && r >= count - RecentPieces; r--)
        {
            if (current.Records[r].Serial == serial)
                return true;
        }

        return false;
    }

    private bool IsOpen(int v) => openMark[v] == openSerial;

    private void CloseOpen()
    {
        if (openCount == 0)
            return;
        // A recent piece made only of this piece's points (a face met before the rest of its solid) is covered by it.
        var pieceCount = current.Count;
        for (var r = pieceCount - 1; r >= 0 && r >= pieceCount - RecentPieces; r--)
        {
            ref var record = ref current.Records[r];
            if (record.DroppedBy != 0)
                continue;
            var covered = true;
            foreach (var v in current.IndicesOf(r))
            {
                if (!IsOpen(v))
                {
                    covered = false;
                    break;
                }
            }

            if (covered)
                record.DroppedBy = (byte)(pieceCount - r);
        }

        var serial = nextSerial++;
        var openSpan = open.AsSpan(0, openCount);
        var hash = 14695981039346656037UL;
        foreach (var v in openSpan)
        {
            var p = positions[v];
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Z));
            previousPiece[v] = lastPiece[v];
            lastPiece[v] = serial;
        }

        current.Add(openSpan, positions, openFirstTriangle, openDegenerateBefore, serial, hash);
        openCount = 0;
        openSerial++;
        faceCount = 0;
    }

    private void Remember(int vertexCount, ReadOnlySpan<int> triangles, in ShapeFrame frame)
    {
        current.FinalDegenerate = SkippedDegenerate;
        if (builtTriangles.Length < triangles.Length)
            Array.Resize(ref builtTriangles, Math.Max(triangles.Length, builtTriangles.Length * 2));
        // Only the tail past the common start can differ.
        var from = Math.Min(cleanBefore * 3, Math.Min(builtTriangleLength, triangles.Length));
        triangles[from..].CopyTo(builtTriangles.AsSpan(from));
        builtTriangleLength = triangles.Length;
        builtVertexCount = vertexCount;
        builtFrame = frame;
        canResume = FirstProblem == null && SkippedInvalid == 0;
    }

    /// <summary>Brings <see cref="Pieces"/> up to date from piece record <paramref name="stable"/> on (those before it are unchanged).</summary>
    private void EmitPieces(int stable)
    {
        var kept = stable < current.Count ? current.Records[stable].PieceIndex : Pieces.Count;
        if (stable == 0)
            kept = 0;
        Pieces.RemoveRange(kept, Pieces.Count - kept);
        FirstEmitted = kept;
        for (var r = stable; r < current.Count; r++)
        {
            ref var record = ref current.Records[r];
            record.PieceIndex = Pieces.Count;
            if (record.DroppedBy == 0)
                Pieces.Add(new PieceRange(record.Start, record.Count, record.Hash, record.Serial));
        }
    }

    private void GrowVertexArrays(int count)
    {
        if (positions.Length >= count)
            return;
        var size = Math.Max(count, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref validVertex, size);
        Array.Resize(ref openMark, size);
        Array.Resize(ref lastPiece, size);
        Array.Resize(ref previousPiece, size);
        Array.Resize(ref firstUse, size);
        var old = lastUse.Length;
        Array.Resize(ref lastUse, size);
        Array.Fill(lastPiece, -1, old, size - old);
        Array.Fill(previousPiece, -1, old, size - old);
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

/// <summary>The closed pieces of one build (dropped ones included), their vertex indices and points, in walk order.</summary>
internal sealed class PieceStore
{
    public PieceRecord[] Records = new PieceRecord[16];
    public int[] Indices = new int[64];
    public Vector3[] Points = new Vector3[64];

    public int Count { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Degenerate triangles skipped by the whole walk.</summary>
    public int FinalDegenerate { get; set; }

    public void Clear()
    {
        Count = 0;
        IndexCount = 0;
    }

    /// <summary>Keeps the first <paramref name="count"/> pieces.</summary>
    public void Truncate(int count)
    {
        IndexCount = count < Count ? Records[count].Start : IndexCount;
        Count = Math.Min(Count, count);
    }

    public ReadOnlySpan<int> IndicesOf(int r) => Indices.AsSpan(Records[r].Start, Records[r].Count);

    public void Add(ReadOnlySpan<int> vertices, Vector3[] positions, int firstTriangle, int degenerateBefore, int serial, ulong hash)
    {
        Reserve(1, vertices.Length);
        for (var i = 0; i < vertices.Length; i++)
        {
            Indices[IndexCount + i] = vertices[i];
            Points[IndexCount + i] = positions[vertices[i]];
        }

        Records[Count++] = new PieceRecord
        {
            Start = IndexCount,
            Count = vertices.Length,
            FirstTriangle = firstTriangle,
            DegenerateBefore = degenerateBefore,
            Serial = serial,
            Hash = hash,
        };
        IndexCount += vertices.Length;
    }

    /// <summary>Appends <paramref name="count"/> pieces of <paramref name="other"/> from <paramref name="first"/> on, as they were.</summary>
    public void CopyFrom(PieceStore other, int first, int count)
    {
        if (count <= 0)
            return;
        var from = other.Records[first].Start;
        var end = first + count < other.Count ? other.Records[first + count].Start : other.IndexCount;
        var length = end - from;
        Reserve(count, length);
        other.Indices.AsSpan(from, length).CopyTo(Indices.AsSpan(IndexCount));
        other.Points.AsSpan(from, length).CopyTo(Points.AsSpan(IndexCount));
        var shift = IndexCount - from;
        for (var r = 0; r < count; r++)
        {
            var record = other.Records[first + r];
            record.Start += shift;
            Records[Count + r] = record;
        }

        Count += count;
        IndexCount += length;
    }

    /// <summary>The last piece that started before triangle <paramref name="triangle"/>, or -1.</summary>
    public int LastStartingBefore(int triangle)
    {
        int lo = 0, hi = Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (Records[mid].FirstTriangle < triangle)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return found;
    }

    /// <summary>The piece that started at triangle <paramref name="triangle"/>, or -1.</summary>
    public int StartingAt(int triangle)
    {
        var r = LastStartingBefore(triangle + 1);
        return r >= 0 && Records[r].FirstTriangle == triangle ? r : -1;
    }

    private void Reserve(int pieces, int indices)
    {
        if (Count + pieces > Records.Length)
            Array.Resize(ref Records, Math.Max(Count + pieces, Records.Length * 2));
        if (IndexCount + indices > Indices.Length)
        {
            var size = Math.Max(IndexCount + indices, Indices.Length * 2);
            Array.Resize(ref Indices, size);
            Array.Resize(ref Points, size);
        }
    }
}

/// <summary>One closed piece: where its vertices are, the triangle that started it, the degenerate count then, and
/// how many pieces later the piece that covered it came (0 when none did).</summary>
internal struct PieceRecord
{
    public int Start;
    public int Count;
    public int FirstTriangle;
    public int DegenerateBefore;
    public int Serial;
    public ulong Hash;
    public byte DroppedBy;

    /// <summary>Where it is (or, dropped, would be) in the build's list of pieces.</summary>
    public int PieceIndex;
}

/// <summary>A run of a build's points forming one piece, with a hash of its points and the serial of the piece.</summary>
internal readonly record struct PieceRange(int Start, int Count, ulong Hash, int Serial);

/// <summary>
/// Remembers which vertex triples were seen, whatever their order (a face and its reversed twin are one), with the
/// triangle where each was seen. Entries outlive a build: one counts as seen only when it comes from an earlier
/// triangle that still holds the same triple, so a partial walk can keep the table of the last one.
/// </summary>
internal sealed class TriangleSet
{
    private const ulong Empty = ulong.MaxValue;
    private ulong[] slots = [];
    private int[] where = [];
    private int mask;
    private int used;
    private bool wide;
    private readonly HashSet<(int, int, int)> wideSet = [];

    /// <summary>Whether a partial walk can keep this table (not for meshes too big for packed keys).</summary>
    public bool CanKeep => !wide && slots.Length > 0;

    public void Reset(int triangles, int vertices)
    {
        // Three indices below 2^21 pack into one key; bigger meshes use a plain set.
        wide = vertices >= 1 << 21;
        used = 0;
        if (wide)
        {
            wideSet.Clear();
            return;
        }

        var size = 16;
        while (size < triangles * 2)
            size <<= 1;
        // A table that is big enough is kept (a stroke only grows), so resets allocate nothing once it has grown.
        if (slots.Length < size)
        {
            slots = new ulong[size];
            where = new int[size];
        }

        Array.Fill(slots, Empty);
        mask = slots.Length - 1;
    }

    /// <summary>False when the triple of triangle <paramref name="tri"/> was seen at an earlier triangle.</summary>
    public bool Add(int a, int b, int c, int tri, ReadOnlySpan<int> triangles)
    {
        if (wide)
        {
            Sort(ref a, ref b, ref c);
            return wideSet.Add((a, b, c));
        }

        var key = Key(a, b, c);
        var slot = (int)((key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
        while (true)
        {
            var current = slots[slot];
            if (current == key)
            {
                var at = where[slot];
                if (at < tri && Key(triangles[at * 3], triangles[(at * 3) + 1], triangles[(at * 3) + 2]) == key)
                    return false;
                where[slot] = tri;
                return true;
            }

            if (current == Empty)
            {
                slots[slot] = key;
                where[slot] = tri;
                if (++used * 2 > slots.Length)
                    Grow();
                return true;
            }

            slot = (slot + 1) & mask;
        }
    }

    /// <summary>Doubles the table, keeping every entry.</summary>
    private void Grow()
    {
        var oldSlots = slots;
        var oldWhere = where;
        slots = new ulong[oldSlots.Length * 2];
        where = new int[slots.Length];
        Array.Fill(slots, Empty);
        mask = slots.Length - 1;
        for (var i = 0; i < oldSlots.Length; i++)
        {
            var key = oldSlots[i];
            if (key == Empty)
                continue;
            var slot = (int)((key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
            while (slots[slot] != Empty)
                slot = (slot + 1) & mask;
            slots[slot] = key;
            where[slot] = oldWhere[i];
        }
    }

    private static void Sort(ref int a, ref int b, ref int c)
    {
        if (a > b)
            (a, b) = (b, a);
        if (b > c)
            (b, c) = (c, b);
        if (a > b)
            (a, b) = (b, a);
    }

    private static ulong Key(int a, int b, int c)
    {
        Sort(ref a, ref b, ref c);
        return (uint)a | ((ulong)(uint)b << 21) | ((ulong)(uint)c << 42);
    }
}
