/*
 * Checks that the player's settings reach the audio, the screen and the page swiper, and that they
 * and the device id survive from one run to the next. Most tests start the menu in-process through
 * MenuRun and resolve the live services from its project container; one first runs the built game
 * as a child process. Where two runs share a TempFolder, that folder plays the part of one
 * install, so the runs have to follow each other.
 */
using System.Diagnostics;
using Audio;
using Backend;
using Drawfall.Hosting;
using Engine.Core;
using Engine.Persistence;
using Engine.Scenes;
using UI;

namespace Game.Tests.UI;

public sealed class SettingsTests
{
    [Fact]
    public void A_fresh_install_plays_music_and_effects_at_80_percent_windowed_with_full_motion()
    {
        using var run = new MenuRun("MainScreen_Scene");
        var settings = run.Runtime.ProjectContainer.Resolve<GameSettings>();
        var audio = run.Runtime.ProjectContainer.Resolve<AudioManager>();

        Assert.True(settings.MusicOn && settings.SfxOn);
        Assert.Equal((80, 80), (settings.MusicVolume, settings.SfxVolume));
        Assert.False(settings.FullScreen);
        Assert.False(settings.ReduceMotion);
        Assert.Equal(0.8f, audio.MusicVolume, 3);
        Assert.Equal(0.8f, audio.EffectsVolume, 3);
        // The key is still absent after the reads above, so 80 is a fallback and reading a setting
        // does not store it.
        Assert.False(run.Runtime.ProjectContainer.Resolve<SettingsStore>().HasKey(GameSettings.MUSIC_VOLUME_KEY));
    }

    [Fact]
    public async Task Settings_changed_in_one_run_of_the_game_hold_in_the_next()
    {
        // Declared before the run, because using locals are disposed in reverse order and the
        // folder has to outlive the menu that works in it.
        using var data = new TempFolder();
        var content = GameBoot.DefaultContentRoot();
        // First process: the real game, driven through the settings panel by its tour.
        await RunGame("--headless", "--content", content, "--data-dir", data.Path, "--frames", "420",
            "--input", Path.Combine(content, "tours", "settings_round_trip.json"));

        // Second process (this one): the game starts with them, applied.
        using var run = new MenuRun("MainScreen_Scene", dataFolder: data);
        var settings = run.Runtime.ProjectContainer.Resolve<GameSettings>();
        Assert.True(settings.ReduceMotion);
        Assert.Equal(50, settings.MusicVolume);
        Assert.Equal(0.5f, run.Runtime.ProjectContainer.Resolve<AudioManager>().MusicVolume, 3);
        var swiper = run.Find<PageSwiper>();
        run.Frames(2);
        var before = swiper.Transform.LocalPosition.X;
        // With reduced motion a page change must land at once: no frame runs between NextPage and
        // the assert, so a sliding animation would still be at its start. Two pages are set so
        // that there is a next one.
        swiper.TotalPages = 2;
        swiper.NextPage();
        Assert.Equal(before - swiper.PageWidth, swiper.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(GameSettings.MUSIC_ON_KEY, 0)]
    [InlineData(GameSettings.SFX_VOLUME_KEY, 35)]
    [InlineData(GameSettings.FULL_SCREEN_KEY, 1)]
    public void Each_setting_is_stored_the_moment_it_changes_and_applied_at_once(string key, int value)
    {
        using var run = new MenuRun("MainScreen_Scene");
        var settings = run.Runtime.ProjectContainer.Resolve<GameSettings>();
        var audio = run.Runtime.ProjectContainer.Resolve<AudioManager>();
        // The asserts are fixed to the inline rows: 0 means off, 35 means 0.35, 1 means full
        // screen. Another value for a key needs its assert changed, and a new key would land in
        // the full-screen default.
        switch (key)
        {
            case GameSettings.MUSIC_ON_KEY:
                settings.MusicOn = value != 0;
                Assert.False(audio.MusicOn);
                break;
            case GameSettings.SFX_VOLUME_KEY:
                settings.SfxVolume = value;
                Assert.Equal(0.35f, audio.EffectsVolume, 3);
                Assert.Equal(0.35f, audio.environmentChannel!.VolumeScale, 3);
                break;
            default:
                settings.FullScreen = value != 0;
                Assert.True(run.Runtime.Screen.WantsFullScreen);
                break;
        }

        // A second store reads the same folder while the run is still alive, so the value must
        // have been written without waiting for shutdown. The fallback of -1 tells a missing key
        // from a stored 0, which the music row needs.
        var onDisk = new SettingsStore(run.DataPath, new Logger(), static () => DateTimeOffset.UnixEpoch);
        Assert.Equal(value, onDisk.GetInt(key, -1));
    }

    [Fact]
    public void The_splash_writes_its_attribution_calls_to_the_outbox_with_one_id_per_install()
    {
        using var data = new TempFolder();
        // Plays from the splash to the main scene and returns the id that was logged. The run is
        // disposed on return, so the next call is a fresh start over the same folder.
        string DeviceIdLogged()
        {
            using var run = new MenuRun(dataFolder: data);
            Assert.NotEqual(-1, run.RunUntilScene("MainScreen_Scene", 200));
            var line = Assert.Single(run.Log.Messages(LogLevel.Information), m => m.StartsWith("Attribution device id: ", StringComparison.Ordinal));
            Assert.Contains(run.Log.Messages(LogLevel.Information), m => m == "Attribution advertising id: " + AttributionFacade.NO_ADVERTISING_ID);
            return line["Attribution device id: ".Length..];
        }

        var first = DeviceIdLogged();
        var second = DeviceIdLogged();

        Assert.Equal(32, first.Length);
        Assert.Equal(first, second);
        var outbox = File.ReadAllLines(Path.Combine(data.Path, AnalyticsOutbox.FileName));
        var tracked = outbox.Where(l => l.Contains(AttributionFacade.TRACK_EVENT_NAME, StringComparison.Ordinal)).ToList();
        // One tracked line from each of the two runs: the second start has to add to the outbox,
        // not replace it.
        Assert.Equal(2, tracked.Count);
        Assert.All(tracked, l => Assert.Contains(first, l, StringComparison.Ordinal));
    }

    private static async Task RunGame(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "drawfall.dll");
        Assert.True(File.Exists(game), $"missing {game}");
        // Reuses the dotnet host that runs the tests, if it is one, so that the child gets the
        // same host; otherwise dotnet is looked up by name.
        var start = new ProcessStartInfo(Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        using var child = Process.Start(start)!;
        // Reading of stderr starts before stdout is awaited, so both pipes drain together. Left
        // unread, a full pipe would block the child and stdout would never end.
        var stderr = child.StandardError.ReadToEndAsync(timeout.Token);
        await child.StandardOutput.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(child.ExitCode == 0, $"drawfall exited with {child.ExitCode}: {await stderr}");
    }
}
