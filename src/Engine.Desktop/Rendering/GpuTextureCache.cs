/*
 * Turns engine textures into raylib textures on demand and keeps them for later draws. Get answers
 * from the dictionary while both version and path still match; otherwise it frees the old GPU
 * copy, calls Load and stores the result. Load uploads the texture's own pixels if it has them, or
 * else reads its image file. A failed load is stored as well, as an entry without a GPU texture,
 * and entries stay until Dispose.
 */
using Engine.Core;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop.Rendering;

/// <summary>GPU copies of engine textures, refreshed when their version changes; files that fail to load are logged once.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> textures = [];
    private readonly Logger log;

    public GpuTextureCache(Logger log) => this.log = log;

    /// <summary>raylib's 1x1 white texture: what untextured materials sample.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null)
            return White;
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version && entry.Path == texture.Path)
            return entry.Failed ? White : entry.Texture;
        // After a missed lookup the entry is default, and a failed entry holds a default texture,
        // so id 0 means there is nothing to free. A stale copy must go here, because its id is
        // lost once the entry is replaced.
        if (entry.Texture.Id != 0)
            Raylib.UnloadTexture(entry.Texture);
        entry = Load(texture);
        textures[texture] = entry;
        return entry.Failed ? White : entry.Texture;
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values)
        {
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
        }

        textures.Clear();
    }

    private unsafe Entry Load(EngineTexture texture)
    {
        Texture2D gpu;
        if (texture.HasPixels)
        {
            var image = new Image
            {
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The image points straight at the managed pixels, so they stay pinned until raylib
            // has uploaded them.
            fixed (byte* pixels = texture.Pixels)
            {
                image.Data = pixels;
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.Path != null && RegularFile.IsRegularWithin(texture.Path, RegularFile.ContentLimit))
        {
            gpu = Raylib.LoadTexture(texture.Path);
        }
        else
        {
            log.PlayerError($"Texture '{texture.Name}' has no pixels and no image file{(texture.Path != null ? $" at '{texture.Path}'" : "")}; drawing it white.");
            // Storing version and path with the failure makes Get return white without another
            // load or log line until one of them changes.
            return new Entry(default, texture.Version, texture.Path, Failed: true);
        }

        if (gpu.Id == 0)
        {
            log.PlayerError($"Texture '{texture.Name}' could not be loaded{(texture.Path != null ? $" from '{texture.Path}'" : "")}; drawing it white.");
            return new Entry(default, texture.Version, texture.Path, Failed: true);
        }

        Raylib.SetTextureFilter(gpu, texture.Filter == Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        return new Entry(gpu, texture.Version, texture.Path, Failed: false);
    }

    private readonly record struct Entry(Texture2D Texture, int Version, string? Path, bool Failed);
}
