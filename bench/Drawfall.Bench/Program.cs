namespace Drawfall.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--render-quick"))
        {
            foreach (var (name, value, unit) in Rendering.RenderQuickBench.Run(Console.Error))
                Console.WriteLine(System.FormattableString.Invariant($"{name}\t{value:0.###}\t{unit}"));
        }

        return 0;
    }
}
