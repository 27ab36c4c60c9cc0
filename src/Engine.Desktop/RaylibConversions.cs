using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop;

/// <summary>The one place engine values become raylib values (colours, a material's albedo map).</summary>
internal static class RaylibConversions
{
    public static readonly RlColor White = new(255, 255, 255, 255);

    /// <summary>Channels clamped to 0..1 and rounded to bytes; non-finite channels count as 0.</summary>
    public static RlColor ToRaylib(this EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>A mesh's vertex colour (r, g, b, a in 0..1).</summary>
    public static RlColor ToRaylib(Vector4 c) => new EngineColor(c.X, c.Y, c.Z, c.W).ToRaylib();

    public static unsafe void SetAlbedo(ref RlMaterial material, Texture2D texture, RlColor color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
    }
}
