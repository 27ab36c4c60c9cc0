/*
 * Compiles a vertex and fragment pair into a raylib material and feeds it the lighting uniforms.
 * Load builds the set and, if compilation fails, falls back to raylib's default shader, so callers
 * always get something to draw with. The constructor looks up the uniform locations once; SetFrame
 * then uploads light and eye values, and SetSurface uploads per-surface values only when they
 * change. Unload comes last, after the final draw with the material.
 */
using System.Numerics;
using Engine.Core;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop.Rendering;

/// <summary>A compiled shader with the material that carries it and its uniform locations.</summary>
internal sealed class ShaderSet
{
    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int ambientColor;
    private readonly int viewPos;
    private readonly int smoothness;
    private readonly int doubleSided;
    /// <summary>
    /// NaN differs from every value, itself included, so the first SetSurface call always uploads.
    /// </summary>
    private float lastSmoothness = float.NaN;
    private float lastDoubleSided = float.NaN;

    private ShaderSet(RlMaterial material, bool valid, bool instanced)
    {
        Material = material;
        Valid = valid;
        Instanced = instanced;
        var shader = material.Shader;
        // With the fallback shader every location stays -1, which turns the setters below into
        // no-ops.
        lightDir = valid ? Raylib.GetShaderLocation(shader, "lightDir") : -1;
        lightColor = valid ? Raylib.GetShaderLocation(shader, "lightColor") : -1;
        ambientColor = valid ? Raylib.GetShaderLocation(shader, "ambientColor") : -1;
        viewPos = valid ? Raylib.GetShaderLocation(shader, "viewPos") : -1;
        smoothness = valid ? Raylib.GetShaderLocation(shader, "smoothness") : -1;
        doubleSided = valid ? Raylib.GetShaderLocation(shader, "doubleSided") : -1;
    }

    public RlMaterial Material { get; }

    /// <summary>False when the shader failed and raylib's default (flat colour) shader stands in.</summary>
    public bool Valid { get; }

    /// <summary>True when instanced draws can use this set.</summary>
    public bool Instanced { get; }

    public static unsafe ShaderSet Load(Logger log, string name, string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A failed compile gives id 0 (and no locations) or, for some failures, raylib's default shader.
        var valid = shader.Id > 0 && shader.Id != Rlgl.GetShaderIdDefault() && shader.Locs != null;
        if (!valid)
        {
            log.Error($"The {name} shader did not compile; drawing with raylib's default shader instead.");
            shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        else if (instanced)
        {
            // raylib's instanced draw takes the per-instance matrices' attribute location from the
            // model matrix slot, so the slot is pointed at instanceTransform before any draw.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // The fallback shader has no instanceTransform input, so a failed compile also rules out
        // instanced draws.
        return new ShaderSet(material, valid, instanced && valid);
    }

    public void SetFrame(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        var shader = Material.Shader;
        // A location is -1 when the linked shader has no such active uniform, as with the unlit
        // fragment source, and the upload is skipped.
        if (lightDir >= 0)
            Raylib.SetShaderValue(shader, lightDir, direction, ShaderUniformDataType.Vec3);
        if (lightColor >= 0)
            Raylib.SetShaderValue(shader, lightColor, color, ShaderUniformDataType.Vec3);
        if (ambientColor >= 0)
            Raylib.SetShaderValue(shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        if (viewPos >= 0)
            Raylib.SetShaderValue(shader, viewPos, eye, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(float smooth, bool twoSided)
    {
        var shader = Material.Shader;
        var sided = twoSided ? 1f : 0f;
        if (smoothness >= 0 && smooth != lastSmoothness)
        {
            Raylib.SetShaderValue(shader, smoothness, Math.Clamp(smooth, 0f, 1f), ShaderUniformDataType.Float);
            // The unclamped input is remembered, so repeating 1.5 uploads 1 once and then compares
            // equal.
            lastSmoothness = smooth;
        }

        if (doubleSided >= 0 && sided != lastDoubleSided)
        {
            Raylib.SetShaderValue(shader, doubleSided, sided, ShaderUniformDataType.Float);
            lastDoubleSided = sided;
        }
    }

    public unsafe void Unload()
    {
        // The default shader is raylib's own and is still used by its other drawing, so only a
        // shader compiled here is unloaded.
        if (Valid)
            Raylib.UnloadShader(Material.Shader);
        // Frees the map array that LoadMaterialDefault allocated; textures the maps refer to are
        // left alone.
        Raylib.MemFree(Material.Maps);
    }
}
