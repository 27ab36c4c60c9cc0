using Engine.Core;
using Engine.Injection;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>Checking content: every file read and built into throwaway runtimes, every problem collected.</summary>
public sealed partial class ContentLoader
{
    /// <summary>
    /// Reads and builds everything (project file, every template, every scene) into throwaway runtimes and returns
    /// every problem found, in that order, without keeping anything. A build runs installers and injection (so
    /// missing bindings are found) but sends no lifecycle calls.
    /// </summary>
    public IReadOnlyList<ContentProblem> CheckAll()
    {
        var problems = new List<ContentProblem>(openProblems);
        if (!Directory.Exists(Root))
            return problems;

        var project = CompileProject();
        problems.AddRange(project.Problems);
        var projectOk = project.Problems.Count == 0;
        if (projectOk)
            problems.AddRange(CheckBuild(project, null));

        foreach (var file in ListFiles(TemplatesFolder, recursive: true))
        {
            var template = FindTemplate(file, out var error);
            if (template == null)
            {
                problems.Add(new ContentProblem(file, "", "", error));
                continue;
            }

            EnsureCompiled(template, []);
            problems.AddRange(template.Plan!.Problems);
            if (template.Plan.Problems.Count == 0)
                problems.AddRange(CheckBuild(template.Plan, null));
        }

        foreach (var file in ListFiles(ScenesFolder, recursive: false))
        {
            var plan = CompileFile(file, FileKind.Scene, []);
            problems.AddRange(plan.Problems);
            if (plan.Problems.Count == 0)
                problems.AddRange(CheckBuild(plan, projectOk ? project : null));
        }

        return Distinct(problems);
    }

    /// <summary>
    /// Builds a plan into a throwaway runtime, runs its installers and injects it, then drops it before any
    /// lifecycle call. Scenes get a throwaway project context first (its bindings, not its objects).
    /// </summary>
    private List<ContentProblem> CheckBuild(FilePlan plan, FilePlan? project)
    {
        var problems = new List<ContentProblem>();
        var runtime = new Runtime();
        // The project's objects are dropped again, but the bindings its installers made stay for the scene.
        if (project != null)
            runtime.BuildProjectContext(scene => CheckInScene(project, scene, problems: null));
        else
            BindProject(runtime.ProjectContainer);

        var sceneName = Path.GetFileNameWithoutExtension(plan.File);
        runtime.Scenes.Register(sceneName, scene => CheckInScene(plan, scene, problems));
        runtime.LoadSceneNow(sceneName);
        return problems;
    }

    private void CheckInScene(FilePlan plan, Scene scene, List<ContentProblem>? problems)
    {
        if (plan.Kind == FileKind.Project)
            BindProject(scene.Container);
        var builder = new ContentBuilder(scene.Runtime.Log);
        if (plan.Kind == FileKind.Template)
            builder.BuildTemplate(plan, scene, null);
        else
            builder.BuildRoots(plan, scene);
        builder.AssignFields();
        problems?.AddRange(builder.Problems);

        foreach (var obj in builder.Objects)
        {
            foreach (var component in obj.Components)
            {
                if (component is not Installer installer)
                    continue;
                try
                {
                    installer.Install(scene.Container);
                }
                catch (Exception e)
                {
                    problems?.Add(new ContentProblem(plan.File, obj.Path, component.GetType().Name, $"installer failed: {e.GetType().Name}: {e.Message}"));
                }
            }
        }

        // A template is injected by whatever instantiates it, so only scene and project files are checked for bindings.
        if (plan.Kind != FileKind.Template)
        {
            foreach (var obj in builder.Objects)
            {
                foreach (var component in obj.Components)
                {
                    try
                    {
                        scene.Container.Inject(component);
                    }
                    catch (InjectionException e)
                    {
                        problems?.Add(new ContentProblem(plan.File, obj.Path, "", e.Message));
                    }
                }
            }
        }

        // Throwing refuses the build: the runtime drops every object without a lifecycle call.
        throw new SceneBuildException("content check finished");
    }

    private static List<ContentProblem> Distinct(List<ContentProblem> problems)
    {
        var seen = new HashSet<ContentProblem>();
        var result = new List<ContentProblem>(problems.Count);
        foreach (var problem in problems)
        {
            if (seen.Add(problem))
                result.Add(problem);
        }

        return result;
    }
}
