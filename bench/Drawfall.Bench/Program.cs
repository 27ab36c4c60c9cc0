/*
 * Runs the benchmarks in one of two ways, chosen by the first argument. With --quick, Main passes
 * an optional suite name to RunQuick, which walks the table from QuickSuites and prints the
 * figures of the suites it selects. Otherwise the BenchmarkDotNet switcher gets the whole argument
 * list and picks from the benchmark classes of this assembly.
 */
using BenchmarkDotNet.Running;
using Drawfall.Bench.Core;
using Drawfall.Bench.Pachinko;
using Drawfall.Bench.Physics;
using Drawfall.Bench.Rendering;
using Drawfall.Bench.UI;
using Drawfall.Bench.Walls;
using Drawfall.Bench.Window;

namespace Drawfall.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            RunQuick(args.Length > 1 ? args[1] : null);
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>One line per figure, "name value unit" (see <see cref="Figure"/>); <paramref name="only"/> picks one suite.</summary>
    private static void RunQuick(string? only)
    {
        foreach (var (suite, run) in QuickSuites())
        {
            if (only != null && !suite.Equals(only, StringComparison.OrdinalIgnoreCase))
                continue;
            // A suite written as an iterator measures while this loop pulls from it, so its lines
            // appear as they are yielded.
            foreach (var figure in run())
                Console.WriteLine(figure.ToString());
        }
    }

    /// <summary>
    /// The table holds delegates, not results, so a suite that the filter skips does no work.
    /// </summary>
    private static IEnumerable<(string Suite, Func<IEnumerable<Figure>> Run)> QuickSuites() =>
    [
        ("core", CoreQuickBench.Run),
        ("level", LevelQuickBench.Run),
        ("physics", PhysicsQuickBench.Run),
        ("pachinko", () => PachinkoQuickBench.Run().Select(f => (Figure)f)),
        ("walls", () => WallQuickBench.Run().Select(f => (Figure)f)),
        ("wallpoint", WallPointQuickBench.Run),
        ("ui", UiQuickBench.Run),
        ("menu", MenuQuickBench.Run),
        ("screens", ScreensQuickBench.Run),
        ("render", () => RenderQuickBench.Run(Console.Out).Select(f => (Figure)f)),
        ("window", WindowStartQuickBench.Run),
    ];
}
