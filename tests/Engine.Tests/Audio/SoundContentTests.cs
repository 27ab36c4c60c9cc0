/*
 * Checks the WAV files in the repository's content/sounds folder, which SoundsFolder finds by
 * climbing from the test binaries. One theory loads each expected name and checks format, level
 * and edges, with loops judged by their seam and other sounds by silent ends. Two further tests
 * limit the total size and the length of the music.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The generated sounds under content/sounds: all there, all loadable, none clicking at its edges.</summary>
public class SoundContentTests
{
    /// <summary>
    /// A sound missing from this list isn't loaded by the theory, though its file still counts
    /// towards the total size.
    /// </summary>
    private static readonly string[] Expected =
    [
        "ui_click", "ui_back", "pop", "boing", "bounce", "peg_ping_1", "peg_ping_2", "peg_ping_3", "coin", "coins_burst",
        "win_jingle", "lose_jingle", "hit", "death", "trap", "door", "fan_loop", "cannon_fire", "goal", "music_loop",
    ];

    /// <summary>
    /// These names must also be in Expected. They are exempt from the rule that a sound starts and
    /// ends at zero.
    /// </summary>
    private static readonly string[] Loops = ["fan_loop", "music_loop"];

    public static TheoryData<string> Names => new(Expected);

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySoundLoadsAndStartsAndEndsQuietly(string name)
    {
        var path = Path.Combine(SoundsFolder(), name + ".wav");
        Assert.True(AudioClip.TryLoadWav(path, out var clip, out var error), error);
        Assert.Equal(1, clip!.Channels);
        Assert.Equal(22050, clip.SampleRate);
        var samples = clip.Samples;
        Assert.True(AudioTestKit.Rms(samples) > 0.02f, $"{name} is nearly silent");
        Assert.True(AudioTestKit.Peak(samples) < 0.95f, $"{name} is too hot");
        if (Loops.Contains(name))
        {
            // A loop's seam is no bigger a step than the sound makes anyway.
            var seam = Math.Abs(samples[0] - samples[^1]);
            var steps = new float[samples.Length - 1];
            for (var i = 0; i < steps.Length; i++)
                steps[i] = Math.Abs(samples[i + 1] - samples[i]);
            // Sorting puts the step at 99% of the list near the top: of 1000 steps it is the one
            // at index 990, so a few extreme steps can't excuse a bad seam.
            Array.Sort(steps);
            Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"{name} jumps {seam} at its seam");
        }
        else
        {
            Assert.Equal(0f, samples[0]);
            Assert.Equal(0f, samples[^1]);
        }
    }

    [Fact]
    public void TheSoundsStaySmall()
    {
        var total = Directory.GetFiles(SoundsFolder(), "*.wav").Sum(f => new FileInfo(f).Length);
        // The lower bound of 1 makes an empty folder fail.
        Assert.InRange(total, 1, 6 * 1024 * 1024);
    }

    [Fact]
    public void TheMusicLoopIsLongEnoughNotToNag()
    {
        Assert.True(AudioClip.TryLoadWav(Path.Combine(SoundsFolder(), "music_loop.wav"), out var clip, out var error), error);
        Assert.InRange(clip!.Length, 16f, 30f);
    }

    private static string SoundsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The solution file marks the repository root. Past the drive's root, Parent is null
            // and the loop ends in the exception.
            if (File.Exists(Path.Combine(dir.FullName, "Drawfall.slnx")))
                return Path.Combine(dir.FullName, "content", "sounds");
        }

        throw new DirectoryNotFoundException("No Drawfall.slnx above " + AppContext.BaseDirectory);
    }
}
