/*
 * Boots the game headless through GameBoot.Start, steps it with HeadlessHost.Run and checks what
 * comes out: the run report, the captured sound or a refused boot. One test instead opens the
 * shipped content directly and asks its loader for problems. xUnit builds a new instance of the
 * class for each test, so tests don't share dataDir, but runs inside one test do.
 */
using Drawfall.Hosting;
using Engine.Core;

namespace Drawfall.Tests.Hosting;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drawfall-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The content test boots nothing with this folder, so it may not exist, and
        // Directory.Delete would throw.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    private string RunFixture(int seed)
    {
        var options = new LaunchOptions { Scene = "Fixture_Win", Headless = true, Frames = 120, Seed = seed, DataDir = dataDir };
        using var boot = GameBoot.Start(options, TextWriter.Null);
        Assert.NotNull(boot);
        var frames = HeadlessHost.Run(boot.Runtime, 120, options.Dt);
        return RunReport.From(boot.Runtime, frames).ToJson();
    }

    [Fact]
    public void A_fixture_level_runs_headless_and_the_same_flags_give_the_same_report()
    {
        var first = RunFixture(3);
        // The second run starts in the folder the first one left behind, so saved data must not
        // change the report either.
        Assert.Equal(first, RunFixture(3));
        Assert.Contains("\"scene\": \"Fixture_Win\"", first, StringComparison.Ordinal);
        Assert.Contains("\"frames\": 120", first, StringComparison.Ordinal);
        Assert.Contains("\"exceptions\": 0", first, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_content_loads_without_a_problem()
    {
        var loader = GameBoot.OpenContent(GameBoot.DefaultContentRoot(), new Runtime(1));
        Assert.Empty(loader.CheckAll());
        Assert.Contains("Level_01", loader.SceneNames);
    }

    [Fact]
    public void The_audio_fixture_captures_music_and_impacts()
    {
        var wav = Path.Combine(dataDir, "out.wav");
        var options = new LaunchOptions { Scene = "Audio_Fixture", Headless = true, DataDir = dataDir, AudioCaptureFile = wav };
        using (var boot = GameBoot.Start(options, TextWriter.Null))
        {
            Assert.NotNull(boot);
            var audio = Engine.Audio.AudioSystem.Of(boot.Runtime);
            Assert.True(audio.StartCapture(wav));
            HeadlessHost.Run(boot.Runtime, 180, options.Dt);
            // The sound is shut down before the boot is, and the wav is read back after both.
            audio.Dispose();
        }

        Assert.True(Engine.Audio.AudioClip.TryLoadWav(wav, out var clip, out var error), error);
        // 180 frames of 1/60 s make 3 seconds, compared to two decimals.
        Assert.Equal(3f, clip!.Length, 2);
        var peak = 0f;
        foreach (var sample in clip.Samples)
            peak = MathF.Max(peak, MathF.Abs(sample));
        Assert.True(peak > 0.1f, $"capture peak {peak}");
    }

    [Fact]
    public void A_missing_scene_fails_the_boot_with_an_error()
    {
        var capture = new LogCapture();
        var options = new LaunchOptions { Scene = "No_Such_Scene", Headless = true, DataDir = dataDir };
        // A failed boot returns null instead of throwing; the reason goes to the extra log sink.
        Assert.Null(GameBoot.Start(options, TextWriter.Null, capture));
        Assert.Contains("Scene 'No_Such_Scene' couldn't be loaded: no such scene.", capture.Messages(LogLevel.Error));
    }
}
