using System.Numerics;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Geometry.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>Opaque renderers drawn in one instanced call: one mesh, one material snapshot, this frame's transforms.</summary>
internal sealed class DrawGroup(EngineMesh mesh, EngineMaterial material)
{
    public static readonly Comparison<DrawGroup> NearFirst = static (a, b) => a.NearestDepth.CompareTo(b.NearestDepth);

    public EngineMesh Mesh { get; } = mesh;

    /// <summary>A snapshot of the settings the group was made for.</summary>
    public EngineMaterial Material { get; } = material;

    /// <summary>Transposed world matrices, as raylib's instanced draw takes them; the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];

    public int Count { get; set; }

    public int LastFrame { get; set; }

    public float NearestDepth { get; set; }

    public void Add(Matrix4x4 transposed)
    {
        if (Count == Transforms.Length)
        {
            var grown = new Matrix4x4[Transforms.Length * 2];
            Transforms.AsSpan().CopyTo(grown);
            Transforms = grown;
        }

        Transforms[Count++] = transposed;
    }
}
