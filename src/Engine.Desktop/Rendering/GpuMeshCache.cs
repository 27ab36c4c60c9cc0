using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using EngineMesh = Engine.Geometry.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, keyed by the mesh object and refreshed when its <see cref="EngineMesh.Version"/>
/// changes. A mesh is first uploaded at its exact size; once it changes it is re-made with spare capacity and then
/// updated in place (no new GL buffers) as long as its data fits; when the mesh names what its edits changed
/// (<see cref="EngineMesh.EditsSince"/>) only those stretches are copied and sent. Meshes not drawn for a while are freed.
/// Main thread only, with a window open.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>16-bit indices address at most this many vertices; larger meshes are drawn without indices.</summary>
    public const int MaxIndexedVertices = 65536;

    private const int UnusedFramesBeforeFree = 180;

    private readonly Dictionary<EngineMesh, GpuMesh> meshes = [];
    private readonly List<EngineMesh> stale = new(32);
    private readonly Logger log;
    private Vector3[] normalScratch = [];
    private readonly List<Engine.Geometry.MeshEdit> edits = new(EngineMesh.RememberedEdits);

    public GpuMeshCache(Logger log) => this.log = log;

    /// <summary>GL buffer sets created (first uploads and re-creations).</summary>
    public int BufferCreations { get; private set; }

    /// <summary>Refreshes done in place with UpdateMeshBuffer.</summary>
    public int InPlaceUpdates { get; private set; }

    /// <summary>Of those, the refreshes that sent only the stretches the mesh's edits changed.</summary>
    public int PartialUpdates { get; private set; }

    public int Count => meshes.Count;

    /// <summary>The drawable GPU mesh for <paramref name="mesh"/>, uploading or refreshing it; null if it has nothing to draw.</summary>
    public GpuMesh? Get(EngineMesh mesh, int frame)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
            Upload(gpu, mesh, dynamic: false);
        }
        else if (gpu.Version != mesh.Version)
        {
            Refresh(gpu, mesh);
        }

        gpu.LastUsedFrame = frame;
        return gpu.DrawCount > 0 ? gpu : null;
    }

    /// <summary>Frees meshes that were not drawn recently (call once a frame).</summary>
    public void Prune(int frame)
    {
        stale.Clear();
        foreach (var (mesh, gpu) in meshes)
        {
            if (frame - gpu.LastUsedFrame > UnusedFramesBeforeFree)
                stale.Add(mesh);
        }

        for (var i = 0; i < stale.Count; i++)
        {
            meshes[stale[i]].Unload();
            meshes.Remove(stale[i]);
        }

        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
            gpu.Unload();
        meshes.Clear();
    }

    private void Refresh(GpuMesh gpu, EngineMesh mesh)
    {
        var (vertices, indices, indexed) = Needs(mesh);
        if (gpu.IsDynamic && gpu.Loaded && indexed == gpu.Indexed && vertices <= gpu.VertexCapacity && indices <= gpu.IndexCapacity)
        {
            if (TryUpdateEdits(gpu, mesh))
            {
                InPlaceUpdates++;
                PartialUpdates++;
            }
            else if (Fill(gpu, mesh))
            {
                UpdateBuffers(gpu);
                InPlaceUpdates++;
            }

            gpu.Version = mesh.Version;
            return;
        }

        gpu.Unload();
        Upload(gpu, mesh, dynamic: true);
    }

    /// <summary>Vertex and index counts the GPU copy needs; meshes beyond 16-bit indices are expanded to plain triangles.</summary>
    private static (int Vertices, int Indices, bool Indexed) Needs(EngineMesh mesh)
    {
        var indexCount = mesh.TriangleBuffer.Count / 3 * 3;
        return mesh.VertexCount <= MaxIndexedVertices ? (mesh.VertexCount, indexCount, true) : (indexCount, 0, false);
    }

    private void Upload(GpuMesh gpu, EngineMesh mesh, bool dynamic)
    {
        var (vertices, indices, indexed) = Needs(mesh);
        gpu.Indexed = indexed;
        gpu.IsDynamic = dynamic;
        // Dynamic meshes get room to grow so the next edits can update in place.
        gpu.VertexCapacity = Math.Max(1, dynamic ? Grow(vertices, indexed ? MaxIndexedVertices : int.MaxValue) : vertices);
        gpu.IndexCapacity = indexed ? Math.Max(3, dynamic ? Grow(indices, int.MaxValue) / 3 * 3 : indices) : 0;

        var rl = new RlMesh(gpu.VertexCapacity, indexed ? gpu.IndexCapacity / 3 : gpu.VertexCapacity / 3);
        rl.AllocVertices();
        rl.AllocTexCoords();
        rl.AllocNormals();
        rl.AllocColors();
        if (indexed)
            rl.AllocIndices();
        gpu.Full = rl;
        gpu.Version = mesh.Version;
        if (!Fill(gpu, mesh))
        {
            gpu.DrawCount = 0;
        }

        // UploadMesh sizes the buffers from the struct's counts: the whole capacity.
        UploadMesh(ref gpu.Full, dynamic);
        gpu.Loaded = true;
        BufferCreations++;
    }

    /// <summary>
    /// Sends only what the mesh's edits since the GPU copy changed: false when that is not known, or when the whole
    /// mesh must be taken again (it shrank, it has no normals of its own, it is drawn without indices).
    /// </summary>
    private bool TryUpdateEdits(GpuMesh gpu, EngineMesh mesh)
    {
        var positions = CollectionsMarshal.AsSpan(mesh.VertexBuffer);
        var triangles = CollectionsMarshal.AsSpan(mesh.TriangleBuffer);
        triangles = triangles[..(triangles.Length / 3 * 3)];
        if (!gpu.Indexed || gpu.DrawCount == 0 || positions.Length < gpu.VertexCount || triangles.Length < gpu.DrawCount
            || mesh.NormalBuffer.Count != positions.Length)
            return false;
        edits.Clear();
        if (!mesh.EditsSince(gpu.Version, edits))
            return false;
        foreach (var edit in edits)
        {
            if (edit.IsEverything)
                return false;
        }

        // Growth counts as changed whatever the edits say.
        edits.Add(new Engine.Geometry.MeshEdit(gpu.VertexCount, positions.Length, gpu.DrawCount, triangles.Length));
        foreach (var edit in edits)
        {
            var (from, end) = Clip(edit.FirstIndex, edit.IndexEnd, triangles.Length);
            for (var i = from; i < end; i++)
            {
                if ((uint)triangles[i] >= (uint)positions.Length)
                    return false;
            }
        }

        var rl = gpu.Full;
        var normals = CollectionsMarshal.AsSpan(mesh.NormalBuffer);
        var uvs = CollectionsMarshal.AsSpan(mesh.UvBuffer);
        var colors = CollectionsMarshal.AsSpan(mesh.ColorBuffer);
        var hasUvs = uvs.Length == positions.Length;
        var hasColors = colors.Length == positions.Length;
        foreach (var edit in edits)
        {
            var (from, end) = Clip(edit.FirstVertex, edit.VertexEnd, positions.Length);
            if (end > from)
            {
                var count = end - from;
                positions.Slice(from, count).CopyTo(rl.VerticesAs<Vector3>()[from..]);
                normals.Slice(from, count).CopyTo(rl.NormalsAs<Vector3>()[from..]);
                var outUvs = rl.TexCoordsAs<Vector2>().Slice(from, count);
                if (hasUvs)
                    uvs.Slice(from, count).CopyTo(outUvs);
                else
                    outUvs.Clear();
                var outColors = rl.ColorsAs<Raylib_cs.Color>();
                for (var i = from; i < end; i++)
                    outColors[i] = hasColors ? RaylibConversions.ToRaylib(colors[i]) : RaylibConversions.White;
                UpdateVertexStretch(rl, from, count);
            }

            (from, end) = Clip(edit.FirstIndex, edit.IndexEnd, triangles.Length);
            if (end > from)
            {
                var outIndices = rl.IndicesAs<ushort>();
                for (var i = from; i < end; i++)
                    outIndices[i] = (ushort)triangles[i];
                UpdateIndexStretch(rl, from, end - from);
            }
        }

        gpu.VertexCount = positions.Length;
        gpu.DrawCount = triangles.Length;
        gpu.Version = mesh.Version;
        return true;
    }

    private static (int From, int End) Clip(int from, int end, int length) => (Math.Max(0, from), Math.Min(end, length));

    private static unsafe void UpdateVertexStretch(RlMesh rl, int from, int count)
    {
        UpdateMeshBuffer(rl, 0, (byte*)rl.Vertices + (from * 12), count * 12, from * 12);
        UpdateMeshBuffer(rl, 1, (byte*)rl.TexCoords + (from * 8), count * 8, from * 8);
        UpdateMeshBuffer(rl, 2, (byte*)rl.Normals + (from * 12), count * 12, from * 12);
        UpdateMeshBuffer(rl, 3, (byte*)rl.Colors + (from * 4), count * 4, from * 4);
    }

    private static unsafe void UpdateIndexStretch(RlMesh rl, int from, int count) =>
        UpdateMeshBuffer(rl, 6, (byte*)rl.Indices + (from * 2), count * 2, from * 2);

    private static int Grow(int needed, int limit) => (int)Math.Min(limit, Math.Max(needed + 64L, needed * 3L / 2));

    /// <summary>Copies the mesh into the CPU arrays; false (and nothing to draw) if its triangles are broken.</summary>
    private bool Fill(GpuMesh gpu, EngineMesh mesh)
    {
        var positions = CollectionsMarshal.AsSpan(mesh.VertexBuffer);
        var triangles = CollectionsMarshal.AsSpan(mesh.TriangleBuffer);
        var triangleCount = triangles.Length / 3;
        triangles = triangles[..(triangleCount * 3)];
        for (var i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)positions.Length)
            {
                log.Error($"Mesh '{mesh.Name}' has triangle index {triangles[i]} at {i} outside its {positions.Length} vertices; it is not drawn.");
                gpu.DrawCount = 0;
                return false;
            }
        }

        var normals = CollectionsMarshal.AsSpan(mesh.NormalBuffer);
        if (normals.Length != positions.Length)
            normals = SmoothNormals(positions, triangles);
        var uvs = CollectionsMarshal.AsSpan(mesh.UvBuffer);
        var colors = CollectionsMarshal.AsSpan(mesh.ColorBuffer);
        var hasUvs = uvs.Length == positions.Length;
        var hasColors = colors.Length == positions.Length;

        var rl = gpu.Full;
        var outPositions = rl.VerticesAs<Vector3>();
        var outUvs = rl.TexCoordsAs<Vector2>();
        var outNormals = rl.NormalsAs<Vector3>();
        var outColors = rl.ColorsAs<Raylib_cs.Color>();

        if (gpu.Indexed)
        {
            positions.CopyTo(outPositions);
            normals.CopyTo(outNormals);
            if (hasUvs)
                uvs.CopyTo(outUvs);
            else
                outUvs[..positions.Length].Clear();
            for (var i = 0; i < positions.Length; i++)
                outColors[i] = hasColors ? RaylibConversions.ToRaylib(colors[i]) : RaylibConversions.White;
            var outIndices = rl.IndicesAs<ushort>();
            for (var i = 0; i < triangles.Length; i++)
                outIndices[i] = (ushort)triangles[i];
            gpu.VertexCount = positions.Length;
            gpu.DrawCount = triangles.Length;
        }
        else
        {
            for (var i = 0; i < triangles.Length; i++)
            {
                var v = triangles[i];
                outPositions[i] = positions[v];
                outNormals[i] = normals[v];
                outUvs[i] = hasUvs ? uvs[v] : Vector2.Zero;
                outColors[i] = hasColors ? RaylibConversions.ToRaylib(colors[v]) : RaylibConversions.White;
            }

            gpu.VertexCount = triangles.Length;
            gpu.DrawCount = triangles.Length;
        }

        return true;
    }

    private static unsafe void UpdateBuffers(GpuMesh gpu)
    {
        var rl = gpu.Full;
        var n = gpu.VertexCount;
        UpdateMeshBuffer(rl, 0, rl.Vertices, n * 12, 0);
        UpdateMeshBuffer(rl, 1, rl.TexCoords, n * 8, 0);
        UpdateMeshBuffer(rl, 2, rl.Normals, n * 12, 0);
        UpdateMeshBuffer(rl, 3, rl.Colors, n * 4, 0);
        if (gpu.Indexed)
            UpdateMeshBuffer(rl, 6, rl.Indices, gpu.DrawCount * 2, 0);
    }

    private static unsafe void UpdateMeshBuffer(RlMesh mesh, int index, void* data, int size, int offset)
    {
        if (size > 0)
            Raylib.UpdateMeshBuffer(mesh, index, data, size, offset);
    }

    private static unsafe void UploadMesh(ref RlMesh mesh, bool dynamic) => Raylib.UploadMesh(ref mesh, dynamic);

    private Span<Vector3> SmoothNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        if (normalScratch.Length < positions.Length)
            normalScratch = new Vector3[Math.Max(positions.Length, normalScratch.Length * 2)];
        var normals = normalScratch.AsSpan(0, positions.Length);
        normals.Clear();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        return normals;
    }

}

/// <summary>One uploaded mesh: buffers sized for its capacity, drawn with the current counts.</summary>
internal sealed class GpuMesh
{
    public RlMesh Full;

    public int Version;

    public bool Loaded;

    public bool Indexed;

    public bool IsDynamic;

    public int VertexCapacity;

    public int IndexCapacity;

    public int VertexCount;

    /// <summary>Indices (indexed) or vertices (plain triangles) to draw.</summary>
    public int DrawCount;

    public int LastUsedFrame;

    public int TriangleCount => DrawCount / 3;

    /// <summary>A copy of the mesh struct whose counts make raylib draw only the live part of the buffers.</summary>
    public RlMesh DrawView
    {
        get
        {
            var view = Full;
            view.VertexCount = Indexed ? VertexCount : DrawCount;
            view.TriangleCount = DrawCount / 3;
            return view;
        }
    }

    public void Unload()
    {
        if (!Loaded)
            return;
        Raylib.UnloadMesh(Full);
        Full = default;
        Loaded = false;
        DrawCount = 0;
    }
}
