/*
 * Adds the camera, light, mesh, animation and particle component types to the registry as the last
 * step of Register, after the converters for UI value types are in place.
 */
using Engine.Animation;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.Content;

public static partial class EngineComponents
{
    /// <summary>Cameras, lights, mesh displays and renderers, animators and particle systems.</summary>
    private static void RegisterRendering(ComponentRegistry registry)
    {
        registry.Register<Camera>();
        registry.Register<DirectionalLight>();
        registry.Register<MeshFilter>();
        registry.Register<MeshRenderer>();
        registry.Register<Animator>();
        registry.Register<ParticleSystem>();
    }
}
