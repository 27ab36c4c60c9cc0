using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// An object tree that can be built any number of times at run time (a prefab). Content templates come from files;
/// code can make one from a build function.
/// </summary>
public abstract class Template
{
    public abstract string Name { get; }

    /// <summary>Builds the tree in <paramref name="scene"/> under <paramref name="parent"/>; lifecycle calls are the caller's business.</summary>
    public abstract GameObject Build(Scene scene, Transform? parent);

    public static Template FromFunction(string name, Func<Scene, Transform?, GameObject> build) => new FunctionTemplate(name, build);

    public override string ToString() => Name;

    private sealed class FunctionTemplate(string name, Func<Scene, Transform?, GameObject> build) : Template
    {
        public override string Name => name;

        public override GameObject Build(Scene scene, Transform? parent) => build(scene, parent);
    }
}
