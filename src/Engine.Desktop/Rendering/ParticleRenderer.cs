/*
 * Keeps one quad buffer per particle system, created or enlarged when Draw first needs it, and
 * draws them all with one shared material and a dot texture made in code. Draw stamps each buffer
 * with the frame number, and Prune uses that stamp to find buffers to free. Both must be given the
 * same frame counter.
 */
using System.Numerics;
using Engine.Particles;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop.Rendering;

/// <summary>Draws particle systems as camera-facing quads of a soft round dot, one dynamic buffer per system.</summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const int StaleFrames = 180;

    private readonly Dictionary<ParticleSystem, ParticleMesh> meshes = [];
    private readonly List<ParticleSystem> stale = new(16);
    private RlMaterial material;
    private Texture2D texture;

    public ParticleRenderer()
    {
        texture = LoadDotTexture();
        material = Raylib.LoadMaterialDefault();
        RaylibConversions.SetAlbedo(ref material, texture, RaylibConversions.White);
    }

    /// <summary>Draws every system facing the camera (its world right and up axes); counts into <paramref name="stats"/> when given.</summary>
    public void Draw(List<ParticleSystem> systems, Vector3 right, Vector3 up, int frame, RenderStats? stats)
    {
        if (systems.Count == 0)
            return;
        // Quads are visible from either side. With depth writes off, particles are still hidden by
        // nearer solid objects but do not cut holes in each other.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            // Buffers cannot grow, so one that is too small is replaced. The new size covers the
            // live count even above the configured maximum: 300 live with a maximum of 200 gives
            // room for 300.
            if (!meshes.TryGetValue(system, out var mesh) || mesh.Capacity < system.ParticleCount)
            {
                mesh?.Unload();
                mesh = new ParticleMesh(Math.Max(system.ParticleCount, Math.Clamp(system.maxParticles, 1, ParticleSystem.ParticleLimit)));
                meshes[system] = mesh;
            }

            // Stamped before the empty check, so a system passed in without particles still keeps
            // its buffer.
            mesh.LastFrame = frame;
            var quads = mesh.Fill(system, right, up);
            if (quads == 0)
                continue;
            var additive = system.blend == ParticleBlend.Additive;
            if (additive)
                Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawMesh(mesh.DrawView(quads), material, Matrix4x4.Identity);
            if (additive)
                Raylib.EndBlendMode();
            if (stats != null)
            {
                stats.DrawCalls++;
                stats.Triangles += quads * 2;
                stats.Particles += quads;
            }
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the buffers of systems that are gone or have not drawn for a while.</summary>
    public void Prune(int frame)
    {
        stale.Clear();
        foreach (var (system, mesh) in meshes)
        {
            // A destroyed system is dropped at once; others must go more than 180 frames without
            // being passed to Draw.
            if (frame - mesh.LastFrame > StaleFrames || system.IsDestroyed)
                stale.Add(system);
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
        foreach (var mesh in meshes.Values)
            mesh.Unload();
        meshes.Clear();
        // UnloadMaterial also frees the textures in its maps, except raylib's default one.
        // Swapping in white first keeps the dot from being freed twice, here and in the
        // UnloadTexture call.
        RaylibConversions.SetAlbedo(ref material, GpuTextureCache.White, RaylibConversions.White);
        Raylib.UnloadMaterial(material);
        Raylib.UnloadTexture(texture);
    }

    /// <summary>A round dot with a soft edge.</summary>
    private static unsafe Texture2D LoadDotTexture()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                // Distance from the centre, where 1 touches the middle of each side. Alpha is full
                // up to 0.7 and eases smoothly to zero at 1; at 0.85, edge is 0.5 and alpha about
                // half.
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var edge = Math.Clamp((1f - r) / 0.3f, 0f, 1f);
                var alpha = edge * edge * (3f - (2f * edge));
                var i = ((y * size) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var dot = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(dot, Raylib_cs.TextureFilter.Bilinear);
            return dot;
        }
    }
}
