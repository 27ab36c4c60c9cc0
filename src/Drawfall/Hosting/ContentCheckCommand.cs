using Engine.Content;
using Engine.Core;

namespace Drawfall.Hosting;

/// <summary>
/// <c>drawfall --check-content</c>: loads every scene, template and catalogue, opens every catalogue level, prints each problem on a line and
/// ends with one summary line. Exit code 0 when the content is good, 1 otherwise.
/// </summary>
public static class ContentCheckCommand
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var root = options.ContentDir ?? GameBoot.DefaultContentRoot();
        if (!File.Exists(Path.Combine(root, ContentLoader.ProjectFileName)))
        {
            errors.WriteLine($"drawfall: no content at '{root}' (expected {ContentLoader.ProjectFileName})");
            return 1;
        }

        var loader = GameBoot.OpenContent(root, new Runtime(options.Seed));
        var problems = loader.CheckAll().ToList();
        var catalogues = CatalogueCheck.Run(loader);
        problems.AddRange(catalogues.All);
        if (catalogues.All.Count == 0)
            problems.AddRange(LevelContentCheck.Run(root));
        foreach (var problem in problems)
            output.WriteLine(LogText.Escape(problem.ToString()));
        output.WriteLine(problems.Count == 0
            ? $"content OK: {loader.SceneNames.Count} scenes, {catalogues.Levels} levels in {catalogues.Packs} packs, {catalogues.Skins} skins, {catalogues.Celebrations} celebrations"
            : $"{problems.Count} problem(s) in {root}");
        return problems.Count == 0 ? 0 : 1;
    }
}
