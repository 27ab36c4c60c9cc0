using System.Text.Json;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Loads the content folder: <c>project.json</c> (layers, collision pairs, settings and the project context's
/// objects), every <c>scenes/&lt;Name&gt;.json</c> as a scene named after its file, and templates on demand.
/// Component types come only from the <see cref="ComponentRegistry"/>. A file with any problem is refused whole,
/// with every problem named by file, object path and field. Main thread only.
/// <para>Typical start-up: <see cref="Open"/>, hand <see cref="Project"/>'s layers to physics, register asset
/// loaders on <see cref="Assets"/>, then <see cref="BuildProjectContext"/> and load the first scene.</para>
/// </summary>
public sealed partial class ContentLoader
{
    public const string ProjectFileName = "project.json";
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    private readonly Dictionary<string, ContentTemplate> templates = new(StringComparer.Ordinal);
    private readonly List<ContentProblem> openProblems = [];
    private readonly List<string> sceneNames = [];
    private bool projectUnreadable;
    private bool projectBuilt;

    private ContentLoader(string root, Runtime runtime, ComponentRegistry registry, Logger log)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Runtime = runtime;
        Registry = registry;
        Log = log;
        Assets = new AssetRegistry(Root, this);
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    public Runtime Runtime { get; }

    public ComponentRegistry Registry { get; }

    public Logger Log { get; }

    public AssetRegistry Assets { get; }

    /// <summary>Layers, collision pairs and settings of project.json (empty when there is no such file).</summary>
    public ContentProject Project { get; } = new();

    /// <summary>Scene names registered with the runtime, in name order.</summary>
    public IReadOnlyList<string> SceneNames => sceneNames;

    /// <summary>
    /// Opens a content folder: reads project.json's layers, collision pairs and settings and registers every scene
    /// file with <c>runtime.Scenes</c>. Nothing is built yet. A missing folder is logged; problems in project.json
    /// refuse the project context when <see cref="BuildProjectContext"/> runs.
    /// </summary>
    public static ContentLoader Open(string contentRoot, Runtime runtime, ComponentRegistry registry, Logger log)
    {
        var loader = new ContentLoader(contentRoot, runtime, registry, log);
        if (!Directory.Exists(loader.Root))
        {
            var problem = new ContentProblem(contentRoot, "", "", "the content folder doesn't exist");
            loader.openProblems.Add(problem);
            log.PlayerError(problem.ToString());
            return loader;
        }

        loader.ReadProjectHeader();
        loader.RegisterScenes();
        return loader;
    }

    /// <summary>Same as <see cref="ComponentRegistry.RegisterConverter{T}"/> on <see cref="Registry"/>.</summary>
    public void RegisterConverter<T>(Func<JsonElement, ConversionContext, T> convert) => Registry.RegisterConverter(convert);

    /// <summary>
    /// Builds project.json's objects into the runtime's project scene (once, before the first scene). The project's
    /// <see cref="ContentProject"/> and <see cref="ContentSettings"/> are bound in the project container.
    /// False (and logged) when project.json has problems.
    /// </summary>
    public bool BuildProjectContext()
    {
        if (projectBuilt)
        {
            Log.Warning("The project context is already built.");
            return false;
        }

        projectBuilt = true;
        var plan = CompileProject();
        return Runtime.BuildProjectContext(scene =>
        {
            BindProject(scene.Container);
            if (plan.Problems.Count > 0)
                throw new SceneBuildException(ContentProblem.Format(plan.Problems));
            Build(plan, scene);
        });
    }

    /// <summary>The template at a content path ("templates/Character.json"), or null (logged) when it is missing or has problems.</summary>
    public ContentTemplate? LoadTemplate(string path)
    {
        var template = FindTemplate(path, out var error);
        if (template == null)
        {
            Log.PlayerError($"Template {ContentPaths.Quote(path)} couldn't be loaded: {error}");
            return null;
        }

        EnsureCompiled(template, []);
        if (template.Plan!.Problems.Count > 0)
        {
            Log.PlayerError($"Template {ContentPaths.Quote(path)} couldn't be loaded: {ContentProblem.Format(template.Plan.Problems)}");
            return null;
        }

        return template;
    }

    // ---- templates ----

    /// <summary>The (possibly not yet read) template for a content path; null with a reason when the path is bad or there is no such file.</summary>
    internal ContentTemplate? FindTemplate(string path, out string error)
    {
        if (!ContentPaths.TryResolve(Root, path, out var full, out error))
            return null;
        var relative = ContentPaths.Relative(Root, full);
        if (templates.TryGetValue(relative, out var known))
            return known;
        if (!File.Exists(full))
        {
            error = $"unknown template {ContentPaths.Quote(path)}";
            return null;
        }

        var template = new ContentTemplate(this, relative);
        templates.Add(relative, template);
        return template;
    }

    /// <summary>A read template without problems, for code loading one by path; null with a reason otherwise.</summary>
    internal ContentTemplate? GetTemplate(string path, out string error)
    {
        var template = FindTemplate(path, out error);
        if (template == null)
            return null;
        EnsureCompiled(template, []);
        if (template.Plan is { Problems.Count: 0 })
            return template;
        error = template.Plan == null
            ? $"template {ContentPaths.Quote(path)} is still being read"
            : $"template {ContentPaths.Quote(path)} has problems: {ContentProblem.Format(template.Plan.Problems)}";
        return null;
    }

    /// <summary>Reads a template once. <paramref name="stack"/> holds the templates being read around it (for cycles).</summary>
    internal void EnsureCompiled(ContentTemplate template, List<string> stack)
    {
        if (template.Plan != null || template.IsCompiling)
            return;
        template.IsCompiling = true;
        stack.Add(template.Path);
        FilePlan plan;
        List<(ContentTemplate Template, string ObjectPath, string Member)> fieldTemplates;
        try
        {
            (plan, fieldTemplates) = CompileFileCore(template.Path, FileKind.Template, stack);
        }
        finally
        {
            stack.RemoveAt(stack.Count - 1);
            template.IsCompiling = false;
        }

        template.Plan = plan;
        // Templates named by fields are read after this one is complete: they may instance it.
        CheckFieldTemplates(plan, fieldTemplates);
    }

    internal GameObject BuildTemplate(ContentTemplate template, Scene scene, Transform? parent)
    {
        EnsureCompiled(template, []);
        var plan = template.Plan;
        if (plan == null)
            throw new SceneBuildException($"{template.Path}: the template is still being read (it uses itself)");
        if (plan.Problems.Count > 0)
            throw new SceneBuildException(ContentProblem.Format(plan.Problems));
        var builder = new ContentBuilder(scene.Runtime.Log);
        var root = builder.BuildTemplate(plan, scene, parent);
        builder.AssignFields();
        if (builder.Problems.Count > 0)
        {
            builder.Discard();
            throw new SceneBuildException(ContentProblem.Format(builder.Problems));
        }

        return root;
    }

    // ---- files ----

    internal FilePlan CompileFile(string relative, FileKind kind, List<string> stack)
    {
        var (plan, fieldTemplates) = CompileFileCore(relative, kind, stack);
        CheckFieldTemplates(plan, fieldTemplates);
        return plan;
    }

    private (FilePlan Plan, List<(ContentTemplate Template, string ObjectPath, string Member)> FieldTemplates) CompileFileCore(
        string relative, FileKind kind, List<string> stack)
    {
        var plan = new FilePlan(relative, kind);
        using var document = ReadJson(relative, plan.Problems);
        if (document == null)
            return (plan, []);
        try
        {
            var compiler = FileCompiler.Run(this, plan, document.RootElement, stack);
            return (plan, compiler.FieldTemplates);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A reader fault must not take the game down: the file is refused like any other bad file.
            plan.Problems.Add(new ContentProblem(relative, "", "", $"couldn't be read: {e.GetType().Name}: {e.Message}"));
            return (plan, []);
        }
    }

    private void CheckFieldTemplates(FilePlan plan, List<(ContentTemplate Template, string ObjectPath, string Member)> fieldTemplates)
    {
        var reported = new HashSet<ContentTemplate>();
        foreach (var (template, objectPath, member) in fieldTemplates)
        {
            EnsureCompiled(template, []);
            // Still being read: it is an enclosing template, whose problems reach this file's user anyway.
            if (template.Plan == null || template.Plan == plan || template.Plan.Problems.Count == 0)
                continue;
            if (reported.Add(template))
                plan.Problems.AddRange(template.Plan.Problems);
            plan.Problems.Add(new ContentProblem(plan.File, objectPath, member,
                $"template {ContentPaths.Quote(template.Path)} can't be used: it has problems"));
        }

        var unique = Distinct(plan.Problems);
        plan.Problems.Clear();
        plan.Problems.AddRange(unique);
    }

    /// <summary>Parses a file; null with a problem when it can't be read or is not valid JSON (with the line).</summary>
    private JsonDocument? ReadJson(string relative, List<ContentProblem> problems)
    {
        // Scene and project files pass the same check as assets: a link may not lead out of the content folder.
        if (!ContentPaths.TryResolve(Root, relative, out var full, out var pathError))
        {
            problems.Add(new ContentProblem(relative, "", "", pathError));
            return null;
        }

        if (!RegularFile.TryReadAllBytes(full, RegularFile.ContentLimit, out var bytes, out var readError))
        {
            problems.Add(new ContentProblem(relative, "", "", $"couldn't be read: {readError}"));
            return null;
        }

        try
        {
            return JsonDocument.Parse(SkipByteOrderMark(bytes), JsonOptions);
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(relative, "", "", DescribeJsonError(e)));
            return null;
        }
    }

    private List<string> ListFiles(string folder, bool recursive)
    {
        var directory = Path.Combine(Root, folder);
        var files = new List<string>();
        foreach (var full in ContentPaths.ListFiles(Root, directory, "*.json", recursive))
            files.Add(ContentPaths.Relative(Root, full));
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private void RegisterScenes()
    {
        foreach (var file in ListFiles(ScenesFolder, recursive: false))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            sceneNames.Add(name);
            Runtime.Scenes.Register(name, scene => BuildScene(file, scene));
        }
    }

    private void BuildScene(string file, Scene scene)
    {
        var plan = CompileFile(file, FileKind.Scene, []);
        if (plan.Problems.Count > 0)
            throw new SceneBuildException(ContentProblem.Format(plan.Problems));
        Build(plan, scene);
    }

    private static void Build(FilePlan plan, Scene scene)
    {
        var builder = new ContentBuilder(scene.Runtime.Log);
        try
        {
            builder.BuildRoots(plan, scene);
            builder.AssignFields();
        }
        catch (Exception e) when (e is not SceneBuildException and not OutOfMemoryException)
        {
            throw new SceneBuildException($"{plan.File}: couldn't be built: {e.GetType().Name}: {e.Message}");
        }

        if (builder.Problems.Count > 0)
            throw new SceneBuildException(ContentProblem.Format(builder.Problems));
    }
}
