using System.Diagnostics;

namespace Game.Tests;

/// <summary>Starts tests/ServiceProcess (copied next to the tests by the project reference) as a child process.</summary>
internal static class ServiceProcessRun
{
    public static Process Start(params string[] args) => Start(args, redirectInput: false);

    private static Process Start(string[] args, bool redirectInput)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "ServiceProcess.dll");
        Assert.True(File.Exists(helper), $"missing {helper}");
        var start = new ProcessStartInfo(Muxer())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start ServiceProcess");
    }

    /// <summary>Runs the helper to its end and fails the test with its error output unless it exits with 0.</summary>
    public static async Task RunToEnd(params string[] args)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        using var child = Start(args);
        var stderr = child.StandardError.ReadToEndAsync(timeout.Token);
        await child.StandardOutput.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(child.ExitCode == 0, $"ServiceProcess {string.Join(' ', args)} exited with {child.ExitCode}: {await stderr}");
    }

    /// <summary>
    /// Runs the helper until it prints a line <paramref name="killOn"/> accepts, waits <paramref name="delay"/>, kills
    /// it with SIGKILL (no finalisers, no flushing: the write under way is cut off) and returns every line it printed,
    /// those still in the pipe at the kill included: each is work that had returned before it died.
    /// With <paramref name="inStep"/> the helper waits for a line on its input before each piece of work, so it never
    /// runs ahead of this reader on a busy machine: after the accepted line it is let go once more and the kill lands
    /// <paramref name="delay"/> into that piece of work.
    /// </summary>
    public static async Task<List<string>> RunUntilKilled(string[] args, Func<string, bool> killOn, TimeSpan delay = default, bool inStep = false)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        using var child = Start(args, inStep);
        var stderr = child.StandardError.ReadToEndAsync(timeout.Token);
        var lines = new List<string>();
        try
        {
            LetGo(child, inStep);
            while (true)
            {
                var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                if (line == null)
                    Assert.Fail($"ServiceProcess {string.Join(' ', args)} stopped after \"{lines.LastOrDefault()}\": {await stderr}");
                lines.Add(line);
                LetGo(child, inStep);
                if (killOn(line))
                    break;
            }
        }
        finally
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < delay)
                Thread.SpinWait(20);
            child.Kill();
        }

        while (await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            lines.Add(line);
        await child.WaitForExitAsync(timeout.Token);
        return lines;
    }

    private static void LetGo(Process child, bool inStep)
    {
        if (!inStep)
            return;
        child.StandardInput.Write('\n');
        child.StandardInput.Flush();
    }

    // The dotnet that runs these tests, so the child uses the same runtime.
    private static string Muxer()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
