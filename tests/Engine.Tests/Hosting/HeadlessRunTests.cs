/*
 * Boots the game without a window, runs the demo scene for a set number of frames and checks the
 * report and log that come out. GameBoot.Start gives a boot whose runtime HeadlessHost.Run then
 * drives, or null when the scene can't be loaded. A fixed frame delta and seed make the results
 * repeatable.
 */
using Drawfall.Hosting;
using Engine.Core;

namespace Engine.Tests.Hosting;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test its own
    /// folder; two runs within one test share it.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drawfall-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    private string RunDemo(int seed)
    {
        var options = new LaunchOptions { Scene = "Demo_Scene", Headless = true, Frames = 120, Seed = seed, DataDir = dataDir };
        using var boot = GameBoot.Start(options, TextWriter.Null);
        Assert.NotNull(boot);
        var frames = HeadlessHost.Run(boot.Runtime, 120, options.Dt);
        // The report is turned into text before the boot is disposed on return, so it can be
        // compared after the runtime is gone.
        return RunReport.From(boot.Runtime, frames).ToJson();
    }

    [Fact]
    public void The_demo_scene_runs_headless_and_the_same_flags_give_the_same_report()
    {
        var first = RunDemo(3);
        Assert.Equal(first, RunDemo(3));
        Assert.Contains("\"scene\": \"Demo_Scene\"", first, StringComparison.Ordinal);
        Assert.Contains("\"frames\": 120", first, StringComparison.Ordinal);
        Assert.Contains("\"exceptions\": 0", first, StringComparison.Ordinal);
    }

    [Fact]
    public void The_demo_scene_uses_lifecycle_coroutine_tween_and_injection()
    {
        var capture = new LogCapture();
        var options = new LaunchOptions { Scene = "Demo_Scene", Headless = true, DataDir = dataDir };
        using var boot = GameBoot.Start(options, TextWriter.Null, capture);
        Assert.NotNull(boot);
        // The run must be long enough for the second beat at 1.02 s and end before another
        // Information line, because the list below is compared in full.
        HeadlessHost.Run(boot.Runtime, 70, options.Dt);
        var swinger = boot.Runtime.ActiveScene.Find("Swinger")!;
        Assert.Equal(
            ["Demo: Swinger awake", "Demo: Swinger enabled", "Demo: Swinger started", "Demo: beat 1 at 0.52s, x = 1.00", "Demo: beat 2 at 1.02s, x = 2.00"],
            capture.Messages(LogLevel.Information));
        // Beat 2 logs x = 2.00, so the range lets the swinger have moved back by up to 0.5 in the
        // frames after it.
        Assert.InRange(swinger.Transform.Position.X, 1.5f, 2f);
    }

    [Fact]
    public void A_missing_scene_fails_the_boot_with_an_error()
    {
        var capture = new LogCapture();
        var options = new LaunchOptions { Scene = "No_Such_Scene", Headless = true, DataDir = dataDir };
        Assert.Null(GameBoot.Start(options, TextWriter.Null, capture));
        Assert.Contains("Scene 'No_Such_Scene' couldn't be loaded: no such scene.", capture.Messages(LogLevel.Error));
    }
}
