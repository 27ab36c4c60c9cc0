using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Sunlight: shines along the object's forward axis (+Z of its rotation) with a colour and intensity, plus the
/// scene's ambient colour (brighter on surfaces facing up). The renderer uses the first one that is enabled on an
/// active object of the loaded scenes; without one it uses <see cref="DefaultDirection"/> and the defaults below.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>From above, slightly from the left and from the camera's side.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    /// <summary>Ambient light when the scene has no directional light.</summary>
    public static readonly Color DefaultAmbientColor = new(0.42f, 0.46f, 0.55f);

    public Color color = Color.White;

    public float intensity = 1f;

    public Color ambientColor = DefaultAmbientColor;

    /// <summary>Direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Transform.Forward.Normalized();

    /// <summary>The light the renderer uses, or null.</summary>
    public static DirectionalLight? Find(Runtime runtime) => SceneWalk.FindFirst<DirectionalLight>(runtime, static l => true);
}
