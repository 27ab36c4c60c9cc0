namespace Engine.Desktop.Rendering;

/// <summary>What the renderer did in its last frame (and a few running totals).</summary>
public sealed class RenderStats
{
    /// <summary>Mesh draw calls in the last frame (an instanced call counts once).</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Instanced calls among them.</summary>
    public int InstancedDraws { get; internal set; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int Renderers { get; internal set; }

    public int Triangles { get; internal set; }

    public int Particles { get; internal set; }

    /// <summary>CPU milliseconds of the last frame's scene and overlay submission (before the buffer swap).</summary>
    public double SubmitMilliseconds { get; internal set; }

    /// <summary>CPU milliseconds of the last frame spent grouping renderers for drawing (no GL calls).</summary>
    public double PrepareMilliseconds { get; internal set; }

    /// <summary>GL buffer sets created for meshes since start (first uploads and re-creations).</summary>
    public int MeshBufferCreations { get; internal set; }

    /// <summary>Mesh refreshes done in place since start.</summary>
    public int MeshInPlaceUpdates { get; internal set; }

    public int Frames { get; internal set; }
}
