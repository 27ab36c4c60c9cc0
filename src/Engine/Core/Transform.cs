/*
 * Keeps a scene object's local pose, its place in the hierarchy and a lazily computed world pose.
 * Changes of pose or parent go through MarkDirty, which flags this transform and its whole
 * subtree; the next world read runs Refresh, which asks the parent first and so rebuilds stale
 * ancestors on the way. World setters convert into the parent's space and store local values, so
 * the local fields remain the source from which the world pose is derived.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent ("local") or to the world.
/// Euler angles are degrees applied Z, then X, then Y. Children keep their order; hierarchy walks are depth first.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Cached world pose, valid only while dirty is false; getters call Refresh before reading it.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and physics compare it to skip work.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => children[index];

    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>
    /// A root takes its index from the scene's root list; a root without a scene reports 0.
    /// </summary>
    public int SiblingIndex => Parent == null ? GameObject.Scene?.RootIndex(GameObject) ?? 0 : Parent.children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalized so that rounding errors do not build up over repeated products, such as
            // those made by Rotate.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Angles are computed from the quaternion, so they can read back in another form: Y set to -90
    /// reads as about 270.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }

            // The parent's inverse matrix leads back to local space: under an unrotated parent at
            // X 10 with scale 2, world X 12 is stored as local X 1.
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // World rotation is parent * local, so the parent's turn is removed on the left: with the
        // parent at 30 degrees about Y, a world value of 90 is stored as 60.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents would add.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Uses rotation alone, so the length is kept and position and scale have no effect, unlike
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * VectorMath.Euler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents this transform (null: a root of its scene). With <paramref name="keepWorld"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too, before any link has changed.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");
        }

        // Taken before the links change, because these getters go through the current parent.
        var worldPosition = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent != null)
            Parent.children.Remove(this);
        else
            GameObject.Scene?.RemoveRoot(GameObject);

        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene && parent.GameObject.Scene != null)
                GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (keepWorld)
        {
            // The setters now convert against the new parent, so Parent must already be assigned
            // here.
            Position = worldPosition;
            Rotation = worldRot;
            // Scale is divided per axis: world 6 under a parent scale of 2 becomes local 3. Where
            // the parent's scale is 0, the world value is stored undivided.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }

        // Needed in both cases: localScale was written past its setter, and without keepWorld
        // nothing else has invalidated the cached world pose.
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        // After the removal Count is one lower, so with three siblings index 5 is clamped to 2 and
        // lands last.
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                // The first match in child order is followed; later siblings of the same name are
                // not tried if the rest of the path fails.
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
                return null;
            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Recurses even when already dirty, because Version must rise for the whole subtree on each
    /// change; stopping early would hide moves from code that compares it.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        dirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty)
            return;
        // System.Numerics matrices apply left to right: scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // The matrix product puts local first, while the quaternion product below puts it
            // last; both apply the local pose before the parent's.
            localToWorld = local * Parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        dirty = false;
    }
}
