using Engine.Core;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// A template read from a content file (<c>{ "root": Object }</c>). It is read once and can be built any number of
/// times; references inside it point into the instance being built. Instantiate it through the runtime or a
/// container so the instance is injected and receives its lifecycle calls.
/// </summary>
public sealed class ContentTemplate : Template
{
    private readonly ContentLoader loader;

    internal ContentTemplate(ContentLoader loader, string path)
    {
        this.loader = loader;
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The file name without its extension ("Character").</summary>
    public override string Name { get; }

    /// <summary>The file, relative to the content folder ("templates/Character.json").</summary>
    public string Path { get; }

    /// <summary>Everything wrong with the file (and the templates it uses); a template with problems refuses to build.</summary>
    public IReadOnlyList<ContentProblem> Problems
    {
        get
        {
            loader.EnsureCompiled(this, []);
            return Plan?.Problems ?? [];
        }
    }

    internal FilePlan? Plan { get; set; }

    internal bool IsCompiling { get; set; }

    /// <exception cref="SceneBuildException">The file has problems, or a component could not be created or set; nothing is left behind.</exception>
    public override GameObject Build(Scene scene, Transform? parent) => loader.BuildTemplate(this, scene, parent);
}
