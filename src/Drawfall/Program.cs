/*
 * Turns the command line into one action and an exit code, first match winning: bad arguments,
 * help, an unusable scene, a level check, a content check, then a game run.
 */
using Drawfall.Hosting;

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

        // A level check still passes through this test; only a content check skips it.
        if (options.Scene != null && !options.CheckContent && SceneChoice.Problem(options.Scene, options.ContentDir ?? GameBoot.DefaultContentRoot()) is { } problem)
        {
            Console.Error.WriteLine("drawfall: " + problem);
            return 2;
        }

        if (options.CheckLevelFile != null)
            return LevelCheckCommand.Run(options, Console.Out);
        return options.CheckContent ? ContentCheckCommand.Run(options, Console.Out, Console.Error) : Run(options);
    }

    private static int Run(LaunchOptions options)
    {
        // The windowed path boots the game itself, on a worker thread, so only headless runs boot
        // below.
        if (!options.Headless)
            return WindowedStart.Run(options);
        var failed = GameBoot.TryStart(options, Console.Out, out var boot);
        // Using accepts a null boot; otherwise it is disposed after the session has returned its
        // code.
        using (boot)
        {
            if (boot == null)
                return failed;
            return new RunSession(boot, options).Run();
        }
    }
}
