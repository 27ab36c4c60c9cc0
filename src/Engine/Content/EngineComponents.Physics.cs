/*
 * Makes the rigidbody and collider components known to the registry, as one step of Register, and
 * separately copies a project's layer names and ignored layer pairs into the physics
 * LayerSettings.
 */
using Engine.Physics;

namespace Engine.Content;

public static partial class EngineComponents
{
    private static void RegisterPhysics(ComponentRegistry registry)
    {
        registry.Register<Rigidbody>();
        registry.Register<SphereCollider>();
        registry.Register<BoxCollider>();
        registry.Register<CapsuleCollider>();
        registry.Register<CylinderCollider>();
        registry.Register<MeshCollider>();
    }

    /// <summary>Gives the physics world the project's layer names and the pairs of layers that never touch.</summary>
    public static void ApplyLayers(ContentProject project, LayerSettings layers)
    {
        ArgumentNullException.ThrowIfNull(project);
        ArgumentNullException.ThrowIfNull(layers);
        foreach (var (layer, name) in project.Layers)
            layers.SetName(layer, name);
        // Uses the numbers that AddIgnore resolved from the names, so no name is looked up here.
        foreach (var (a, b) in project.IgnoreCollisionLayers)
            layers.SetCollision(a, b, false);
    }
}
