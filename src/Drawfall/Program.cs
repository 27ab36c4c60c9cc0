using Drawfall.Hosting;
using Engine.Content;
using Engine.Core;

namespace Drawfall;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("drawfall: " + error);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        return options.CheckContent ? CheckContent(options) : Run(options);
    }

    private static int CheckContent(LaunchOptions options)
    {
        var root = options.ContentDir ?? GameBoot.DefaultContentRoot();
        var runtime = new Runtime(options.Seed);
        if (!File.Exists(Path.Combine(root, ContentLoader.ProjectFileName)))
        {
            Console.Error.WriteLine($"drawfall: no content at '{root}' (expected {ContentLoader.ProjectFileName})");
            return 1;
        }

        var loader = GameBoot.OpenContent(root, runtime);
        var problems = loader.CheckAll().ToList();
        var catalogues = CatalogueCheck.Run(loader);
        problems.AddRange(catalogues.Problems);
        foreach (var problem in problems)
            Console.WriteLine(problem.ToString());
        Console.WriteLine(problems.Count == 0
            ? $"content OK: {loader.SceneNames.Count} scenes, {catalogues.Levels} levels, {catalogues.Skins} skins, {catalogues.Celebrations} celebrations"
            : $"{problems.Count} problem(s) in {root}");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int Run(LaunchOptions options)
    {
        using var boot = GameBoot.Start(options, Console.Out);
        if (boot == null)
            return 1;
        var session = new RunSession(boot, options);
        return session.Run();
    }
}
