/*
 * Keeps room for a fixed number of quads, with four vertices and six indices each. The constructor
 * writes the texture coordinates and indices, which never change, and uploads everything. Fill
 * then rewrites positions and colours for the live particles, and DrawView limits the draw to the
 * count Fill returned. Unload must be called to free the buffers.
 */
using System.Numerics;
using Engine.Particles;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>A dynamic quad buffer for one particle system, refilled each frame with camera-facing quads.</summary>
internal sealed class ParticleMesh
{
    private RlMesh full;

    public ParticleMesh(int capacity)
    {
        Capacity = capacity;
        full = new RlMesh(capacity * 4, capacity * 2);
        full.AllocVertices();
        full.AllocTexCoords();
        full.AllocColors();
        full.AllocIndices();
        var uvs = full.TexCoordsAs<Vector2>();
        var indices = full.IndicesAs<ushort>();
        for (var q = 0; q < capacity; q++)
        {
            uvs[(q * 4) + 0] = new Vector2(0f, 1f);
            uvs[(q * 4) + 1] = new Vector2(1f, 1f);
            uvs[(q * 4) + 2] = new Vector2(1f, 0f);
            uvs[(q * 4) + 3] = new Vector2(0f, 0f);
            // Indices are 16-bit, so capacity * 4 must not exceed 65536, which is 16384 quads.
            // Quad 2 owns vertices 8 to 11 and gets the indices 8, 9, 10 and 8, 10, 11.
            var v = (ushort)(q * 4);
            indices[(q * 6) + 0] = v;
            indices[(q * 6) + 1] = (ushort)(v + 1);
            indices[(q * 6) + 2] = (ushort)(v + 2);
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = (ushort)(v + 2);
            indices[(q * 6) + 5] = (ushort)(v + 3);
        }

        Raylib.UploadMesh(ref full, true);
    }

    public int Capacity { get; }

    public int LastFrame { get; set; }

    /// <summary>Writes one quad per live particle facing the camera (its world right and up axes); returns the quad count.</summary>
    public unsafe int Fill(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        var n = Math.Min(particles.Length, Capacity);
        var positions = full.VerticesAs<Vector3>();
        var colors = full.ColorsAs<RlColor>();
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref particles[i];
            var half = system.SizeOf(p) * 0.5f;
            var r = right * half;
            var u = up * half;
            var c = system.ColorOf(p).ToRaylib();
            var k = i * 4;
            // Corners run bottom left, bottom right, top right, top left, matching the order of
            // the texture coordinates set in the constructor.
            positions[k] = p.Position - r - u;
            positions[k + 1] = p.Position + r - u;
            positions[k + 2] = p.Position + r + u;
            positions[k + 3] = p.Position - r + u;
            colors[k] = c;
            colors[k + 1] = c;
            colors[k + 2] = c;
            colors[k + 3] = c;
        }

        if (n > 0)
        {
            // Sends only the used part: 12 bytes per position, 4 per colour. Ten quads are 40
            // vertices, so 480 and 160 bytes.
            Raylib.UpdateMeshBuffer(full, 0, full.Vertices, n * 4 * 12, 0);
            Raylib.UpdateMeshBuffer(full, 3, full.Colors, n * 4 * 4, 0);
        }

        return n;
    }

    public RlMesh DrawView(int quads)
    {
        // A struct copy that shares the buffers of the full mesh, so it must not be unloaded by
        // itself.
        var view = full;
        view.VertexCount = quads * 4;
        view.TriangleCount = quads * 2;
        return view;
    }

    public unsafe void Unload()
    {
        if (full.VaoId == 0 && full.Vertices == null)
            return;
        Raylib.UnloadMesh(full);
        // Clearing the struct makes a second call return early instead of freeing the same buffers
        // twice.
        full = default;
    }
}
