/*
 * Pins down the defaults of a new clip record and the random choice behind GetAudioClip, a
 * property that draws afresh each time it is read.
 */
using Audio;
using Engine.Core;

namespace Game.Tests.Audio;

public class AudioClipInfoTests
{
    [Fact]
    public void ANewRecordIsAnEmptyFullVolumeEffect()
    {
        var info = new AudioClipInfo();
        Assert.True(info.IsVoid);
        Assert.Null(info.GetAudioClip);
        Assert.Equal(AudioClipType.SFX, info.ClipType);
        Assert.False(info.PlayAsSingle);
        Assert.False(info.PlayInLoop);
        Assert.Equal(1f, info.Volume);
    }

    [Fact]
    public void EachReadDrawsOneOfTheClipsUniformly()
    {
        var clips = new[] { Tones.Make(0.1f), Tones.Make(0.1f), Tones.Make(0.1f) };
        var info = new AudioClipInfo(clips) { Random = new GameRandom(1) };
        var counts = new int[3];
        for (var i = 0; i < 3000; i++)
            counts[Array.IndexOf(clips, info.GetAudioClip)]++;
        // About 1000 draws per clip are expected; the seed of 1 fixes the sequence, so the margin
        // of 100 is not left to chance between runs.
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));
    }
}
