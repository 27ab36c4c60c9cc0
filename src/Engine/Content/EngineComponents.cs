using Engine.Core;

namespace Engine.Content;

/// <summary>The engine's own components and value converters, as content files name them.</summary>
public static partial class EngineComponents
{
    /// <summary>
    /// Adds every concrete engine component (one <c>registry.Register&lt;T&gt;()</c> line each) and every converter for
    /// an engine value type (<c>registry.RegisterConverter&lt;T&gt;(...)</c>) to <paramref name="registry"/>.
    /// Each engine area adds its lines here as its components arrive; the game's own go in <c>GameComponents.Register</c>.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterConverter(static (element, context) => new LayerMask(context.ReadLayerMask(element)));

        registry.Register<Audio.AudioSource>();
        registry.Register<Scenes.SceneReloader>();
        RegisterPhysics(registry);
        RegisterUi(registry);
        RegisterRendering(registry);
    }
}
