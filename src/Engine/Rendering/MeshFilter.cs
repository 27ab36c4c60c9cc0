using Engine.Core;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// The mesh display: holds the mesh that the object's <see cref="MeshRenderer"/> draws (and a mesh collider may
/// share). Content can name a <see cref="primitive"/> instead of a mesh; the runtime's shared primitive is used then.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;

    /// <summary>Shown when no mesh is set.</summary>
    public PrimitiveType primitive = PrimitiveType.None;

    /// <summary>
    /// The mesh shown: the one set from code, else the shared primitive mesh, else null. Editing it changes every
    /// object that shows the same mesh; dynamic meshes (the drawn walls) should be owned by one filter.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh != null)
                return mesh;
            return primitive != PrimitiveType.None && IsAttached ? PrimitiveMeshes.Shared(Runtime, primitive) : null;
        }
        set => mesh = value;
    }

    /// <summary>The same as <see cref="Mesh"/>: meshes are never copied on access.</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}
