using Engine.Core;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with a material, while the component is enabled on an
/// active object and <see cref="visible"/> is set.
/// <para><see cref="SharedMaterial"/> is the material as assigned, possibly shared with other renderers.
/// Reading <see cref="Material"/> gives this renderer its own copy first (made once), so changing its colour affects
/// this renderer only. Setting either replaces the material. A renderer without a material is drawn flat magenta,
/// so the omission shows.</para>
/// </summary>
public sealed class MeshRenderer : Component
{
    // Content sets "material" here directly; the first read of Material then makes the renderer's own copy.
    [Serialized]
    private Material? material;
    private bool ownsMaterial;
    private MeshFilter? filter;

    /// <summary>A quick way to hide the object without disabling the component.</summary>
    public bool visible = true;

    /// <summary>Among transparent objects at the same distance, higher orders are drawn later (on top).</summary>
    public int sortingOrder;

    public Material? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material (copied from the shared one on first read).</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || material == null)
            {
                material = material?.Clone() ?? new Material();
                ownsMaterial = true;
            }

            return material;
        }
        set
        {
            material = value;
            ownsMaterial = true;
        }
    }

    /// <summary>The material to draw with, without copying: the own copy if one was made, else the shared one.</summary>
    public Material? DrawMaterial => material;

    /// <summary>The mesh to draw (from the object's mesh filter), or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter == null || filter.IsDestroyed)
                filter = IsAttached ? GetComponent<MeshFilter>() : null;
            return filter?.Mesh;
        }
    }

    /// <summary>True when this renderer would be drawn this frame.</summary>
    public bool IsDrawn => visible && IsActiveAndEnabled;
}
