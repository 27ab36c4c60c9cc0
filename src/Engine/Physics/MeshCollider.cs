using System.Numerics;
using Engine.Geometry;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Collides with the shape of a mesh, from both sides, whatever the winding of its triangles. The mesh is split into
/// solid convex pieces (see <see cref="MeshPieces"/>): closed parts are exact, open sides such as the base of a drawn
/// wall are closed. Degenerate triangles are skipped; bad indices or vertices are skipped with one warning per change.
/// The collider is rebuilt when <see cref="Mesh"/> is set again (the same mesh object included); only the mesh near
/// the change is split again and pieces that did not change are kept, so adding a point to a long wall costs about
/// the same whatever its length and allocates nothing once its buffers have grown.
/// Without a mesh of its own it takes the mesh of an <see cref="IMeshSource"/> (the mesh display) on its object.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private int warnedVersion = -1;
    private Mesh? warnedMesh;
    private Mesh? builtMesh;
    private int builtVersion;
    private readonly List<MeshEdit> edits = new(Mesh.RememberedEdits);

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MarkShapeChanged();
        }
    }

    internal MeshPieces Pieces { get; } = new();

    /// <summary>The mesh in use: its own, or the display mesh on its object.</summary>
    internal Mesh? ResolveMesh()
    {
        if (mesh != null || !IsAttached)
            return mesh;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshSource source && source.Mesh != null)
                return source.Mesh;
        }

        return null;
    }

    /// <summary>Splits the mesh into pieces in the body frame; reports bad data once per mesh change.</summary>
    internal void BuildPieces(in ShapeFrame frame)
    {
        var source = ResolveMesh();
        if (source == null)
        {
            Pieces.Build([], [], frame);
            return;
        }

        // When the mesh names what changed since the last build, the pieces compare only that.
        edits.Clear();
        var known = source == builtMesh && source.EditsSince(builtVersion, edits) && !edits.Exists(static e => e.IsEverything);
        Pieces.Build(source.VertexSpan, source.TriangleSpan, frame, known ? edits : null);
        builtMesh = source;
        builtVersion = source.Version;
        if (Pieces.FirstProblem != null && (warnedMesh != source || warnedVersion != source.Version))
        {
            warnedMesh = source;
            warnedVersion = source.Version;
            Log.Warning($"MeshCollider on '{GameObject.Path}': mesh '{source}' {Pieces.FirstProblem}; {Pieces.SkippedInvalid} bad triangle(s) skipped.");
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        BuildPieces(frame);
        for (var i = 0; i < Pieces.Pieces.Count; i++)
            shapes.Add(World.TakePiece(this, Pieces.Piece(i), Pieces.Pieces[i]));
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        var source = ResolveMesh();
        if (source == null || source.VertexCount == 0)
            return new Bounds(localToWorld.Translation, localToWorld.Translation);
        var local = source.Bounds;
        return TransformBox(local.Center, local.Extents, localToWorld);
    }
}
