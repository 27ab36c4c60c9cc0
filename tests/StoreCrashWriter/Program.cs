using System.Globalization;
using Engine.Core;
using Engine.Persistence;

namespace StoreCrashWriter;

/// <summary>
/// Test helper: opens the settings store in the directory given as the only argument, writes a padding string,
/// then sets key "n" to 1, 2, 3, ... forever, printing each value once its write has returned.
/// The crash-safety test kills it with SIGKILL somewhere in that loop.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: StoreCrashWriter <directory>");
            return 2;
        }
        var logger = new Logger();
        logger.AddSink(new TextLogSink(Console.Error));
        var store = new SettingsStore(args[0], logger, () => DateTimeOffset.Now);
        // A larger file keeps each write busy long enough for the kill to land inside one.
        store.SetString("pad", new string('x', 64 * 1024));
        var stdout = Console.Out;
        for (var n = 1; ; n++)
        {
            store.SetInt("n", n);
            // One write call per line keeps each reported number whole in the pipe.
            stdout.Write(n.ToString(CultureInfo.InvariantCulture) + "\n");
            stdout.Flush();
        }
    }
}
