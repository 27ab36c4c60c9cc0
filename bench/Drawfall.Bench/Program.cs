using System.Globalization;
using BenchmarkDotNet.Running;
using Drawfall.Bench.Core;
using Drawfall.Bench.Physics;
using Drawfall.Bench.Rendering;
using Drawfall.Bench.UI;
using Drawfall.Bench.Walls;

namespace Drawfall.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            RunQuick();
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>One line per figure, "name value unit", within about 30 seconds.</summary>
    private static void RunQuick()
    {
        foreach (var (name, value, unit) in QuickSuites())
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));
    }

    private static IEnumerable<(string Name, double Value, string Unit)> QuickSuites()
    {
        foreach (var figure in CoreQuickBench.Run())
            yield return figure;
        foreach (var figure in LevelQuickBench.Run())
            yield return figure;
        foreach (var figure in PhysicsQuickBench.Run())
            yield return figure;
        foreach (var figure in WallQuickBench.Run())
            yield return figure;
        foreach (var figure in WallPointQuickBench.Run())
            yield return figure;
        foreach (var figure in UiQuickBench.Run())
            yield return figure;
        foreach (var figure in RenderQuickBench.Run(Console.Error))
            yield return figure;
    }
}
