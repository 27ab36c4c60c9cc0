using Engine.Core;

namespace Engine.Rendering;

/// <summary>How a material is shaded and blended.</summary>
public enum MaterialMode
{
    /// <summary>Opaque, lit by the directional light plus ambient.</summary>
    Lit = 0,

    /// <summary>Opaque, drawn in its flat colour.</summary>
    Unlit = 1,

    /// <summary>Lit and alpha-blended; drawn after opaque objects, back to front.</summary>
    Transparent = 2,

    /// <summary>Flat colour and alpha-blended; drawn after opaque objects, back to front.</summary>
    TransparentUnlit = 3,
}

/// <summary>
/// Surface settings shared by mesh renderers: colour (RGBA 0..1, multiplied with the texture and any vertex colours),
/// an optional texture, the shading mode and a highlight strength. Renderers whose materials have equal settings and
/// equal meshes are drawn together in one instanced call, whether or not they share the material object.
/// </summary>
public sealed class Material
{
    public string name = "material";

    public Color color = Color.White;

    public Texture? texture;

    public MaterialMode mode = MaterialMode.Lit;

    /// <summary>0 gives a matte surface, 1 a small bright highlight (lit modes only).</summary>
    public float smoothness = 0.3f;

    /// <summary>Draw both faces of each triangle (back faces lit as if they faced the viewer).</summary>
    public bool doubleSided;

    public Material()
    {
    }

    public Material(Color color, MaterialMode mode = MaterialMode.Lit)
    {
        this.color = color;
        this.mode = mode;
    }

    public bool IsTransparent => mode is MaterialMode.Transparent or MaterialMode.TransparentUnlit;

    public bool IsLit => mode is MaterialMode.Lit or MaterialMode.Transparent;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"{name} ({mode}, {color.ToHex()})";
}
