/*
 * Checks a channel that plays clips through a pool of audio sources: taking sources, cross-fading
 * when none is free, and returning finished ones to the ready stack. A table of named cases drives
 * the Channel test, which performs a case's action on a fresh ChannelRig, compares source counts
 * and then runs the case's own checks; separate facts cover fade arithmetic, game time, muting,
 * volume and seeding. Time is stepped in frames, so the frame counts are part of the expectations:
 * a default fade takes 0.05 s of game time, and a source that ends is reclaimed a frame later.
 */
using Audio;

namespace Game.Tests.Audio;

public class AudioChannelTests
{
    /// <summary>
    /// One row per behaviour: the pool size, what is done, then the in-use, ready and total source counts that
    /// must follow, and any check of its own.
    /// </summary>
    private sealed record Case(int Max, Action<ChannelRig> Act, int InUse, int Ready, int Sources, Action<ChannelRig>? Then = null);

    /// <summary>
    /// Rows are written through the indexer, so a repeated name would silently replace the earlier
    /// row instead of failing. The counts are compared after Act and before Then, so a row that
    /// steps frames in Then can pin down the state both during and after a fade.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["pool of 1 is the template alone"] = new(1, _ => { }, InUse: 0, Ready: 1, Sources: 1),
        ["pool of 3 is prepared when the channel starts"] = new(3, _ => { }, InUse: 0, Ready: 3, Sources: 3),
        ["three plays on a pool of 3 create no source"] = new(3, r =>
        {
            r.Play(new([r.LongA]));
            r.Play(new([r.LongB]));
            r.Play(new([r.LongC]));
        }, InUse: 3, Ready: 0, Sources: 3),
        ["a play on a full pool of 1 cross-fades and grows the pool"] = new(1, r =>
        {
            // This fills the pool, so the second play grows it to two sources; both count as in
            // use until the fade ends, and then LongA's source becomes ready.
            r.Play(new([r.LongA]));
            r.Play(new([r.LongB]));
        }, InUse: 2, Ready: 0, Sources: 2, r =>
        {
            r.Frames(4);
            Assert.Equal(1, r.InUse);
            Assert.Same(r.LongB, r.Last.Clip);
            Assert.Equal(1, r.Ready);
        }),
        ["a fourth play on a pool of 3 cross-fades out the newest"] = new(3, r =>
        {
            r.Play(new([r.LongA]));
            r.Play(new([r.LongB]));
            r.Play(new([r.LongC]));
            // No source is free, so LongC's, the last one started, is faded out for Short while a
            // fourth source is created. Four frames complete the fade, and LongC's source becomes
            // the one that is ready.
            r.Play(new([r.Short]));
            r.Frames(4);
        }, InUse: 3, Ready: 1, Sources: 4, r =>
        {
            var clips = r.Channel.InUseAudioSources.Select(s => s.Clip).ToArray();
            Assert.Equal([r.LongA, r.LongB, r.Short], clips);
        }),
        ["playAsSingle with one clip is not started again"] = new(3, r =>
        {
            var single = new AudioClipInfo([r.LongA], playAsSingle: true);
            r.Play(single);
            r.Play(single);
            r.Play(single);
        }, InUse: 1, Ready: 2, Sources: 3),
        ["playAsSingle still plays when its clip has finished"] = new(3, r =>
        {
            var single = new AudioClipInfo([r.Short], playAsSingle: true);
            r.Play(single);
            // Fifteen frames outlast both Short, which ends in its twelfth, and the frame that
            // reclaims its source, so the single record is free to start again.
            r.Frames(15);
            r.Play(single);
        }, InUse: 1, Ready: 2, Sources: 3),
        ["playAsSingle with several clips starts each clip once"] = new(5, r =>
        {
            var single = new AudioClipInfo([r.LongA, r.LongB], playAsSingle: true);
            // Each play draws a clip and starts it only if it is not already in use. Twelve even
            // draws from two clips would miss one of them with a chance of 2 / 4096.
            for (var i = 0; i < 12; i++)
                r.Play(single);
        }, InUse: 2, Ready: 3, Sources: 5, r => Assert.NotSame(r.Channel.InUseAudioSources[0].Clip, r.Channel.InUseAudioSources[1].Clip)),
        ["a record without clips starts nothing while there is room"] = new(3, r => r.Play(new([])), InUse: 0, Ready: 3, Sources: 3),
        ["a record without clips still cross-fades a full channel"] = new(1, r =>
        {
            r.Play(new([r.LongA]));
            // The full channel fades LongA out even though there is no clip to replace it; the
            // source taken for the empty record has nothing to play and is reclaimed as well,
            // leaving two ready.
            r.Play(new([]));
            r.Frames(4);
        }, InUse: 0, Ready: 2, Sources: 2),
        ["a looping record keeps its source in use"] = new(1, r =>
        {
            r.Play(new([r.Short], playInLoop: true));
            r.Frames(60);
        }, InUse: 1, Ready: 0, Sources: 1, r => Assert.True(r.Last.IsPlaying)),
        ["a one-shot is reclaimed the frame after it ends"] = new(2, r =>
        {
            r.Play(new([r.Short]));
            r.Frames(11);
            Assert.True(r.Last.IsPlaying);
            r.Frames(1);
            // The clip ran out at the end of this frame: not playing, but reclaimed only by the next frame.
            Assert.False(r.Last.IsPlaying);
            Assert.Equal(1, r.InUse);
            r.Frames(1);
        }, InUse: 0, Ready: 2, Sources: 2),
        ["pause acts on a playAsSingle record"] = new(2, r =>
        {
            var single = new AudioClipInfo([r.LongA], playAsSingle: true);
            r.Play(single);
            r.Channel.PauseAudioClip(single);
            // A paused source must not be mistaken for a finished one: ten frames later it is
            // still in use.
            r.Frames(10);
            Assert.True(r.Last.IsPaused);
            r.Channel.UnpauseAudioClip(single);
        }, InUse: 1, Ready: 1, Sources: 2, r => Assert.True(r.Last.IsPlaying)),
        ["pause ignores a record not marked playAsSingle"] = new(2, r =>
        {
            var plain = new AudioClipInfo([r.LongA]);
            r.Play(plain);
            r.Channel.PauseAudioClip(plain);
            r.Frames(2);
        }, InUse: 1, Ready: 1, Sources: 2, r => Assert.True(r.Last.IsPlaying)),
        ["stop returns the source to the top of the ready stack next frame"] = new(2, r =>
        {
            var a = new AudioClipInfo([r.LongA]);
            r.Play(a);
            r.Play(new([r.LongB]));
            var stopped = r.Channel.InUseAudioSources[0];
            // Stopping takes the same record that was played and silences its source at once; the
            // move to the ready stack waits for the next frame, so two are still in use here.
            r.Channel.StopAudioClip(a);
            Assert.False(stopped.IsPlaying);
            Assert.Equal(2, r.InUse);
            r.Frames(1);
            Assert.Same(stopped, r.Channel.ReadyAudioSources.First());
        }, InUse: 1, Ready: 1, Sources: 2),
        ["stop all stops every source in use"] = new(3, r =>
        {
            r.Play(new([r.LongA]));
            r.Play(new([r.LongB], playInLoop: true));
            r.Channel.StopAllAudioClips();
            r.Frames(1);
        }, InUse: 0, Ready: 3, Sources: 3),
        ["a reclaimed source keeps its clip and volume for its next use"] = new(1, r =>
        {
            r.Play(new([r.Short], volume: 0.5f));
            r.Frames(15);
        }, InUse: 0, Ready: 1, Sources: 1, r =>
        {
            var idle = r.Channel.ReadyAudioSources.First();
            Assert.Same(r.Short, idle.Clip);
            Assert.Equal(0.5f, idle.Volume);
        }),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Channel(string name)
    {
        var c = Cases[name];
        var rig = new ChannelRig(c.Max);
        c.Act(rig);
        Assert.Equal(c.InUse, rig.InUse);
        Assert.Equal(c.Ready, rig.Ready);
        Assert.Equal(c.Sources, rig.Sources);
        // Every source is in exactly one place.
        Assert.Equal(rig.Sources, rig.InUse + rig.Ready);
        Assert.Empty(rig.Channel.InUseAudioSources.Intersect(rig.Channel.ReadyAudioSources));
        c.Then?.Invoke(rig);
        Assert.Equal(0, rig.Runtime.ExceptionCount);
    }

    [Fact]
    public void CrossFadeMeetsHalfWayAtHalfTime()
    {
        // Full volume 0.8 from the template; the default ease (out-quad) is at 0.75 half way.
        var rig = new ChannelRig(1, templateVolume: 0.8f);
        rig.Play(new([rig.LongA]));
        var first = rig.Last;
        Assert.Equal(0.8f, first.Volume, 5);
        rig.Play(new([rig.LongB], volume: 0.5f));
        var second = rig.Last;
        Assert.Equal(0f, second.Volume);

        // Two frames of 0.0125 s are half of the 0.05 s fade. At ease 0.75 the old source has 1 -
        // 0.75 = 0.25 of its 0.8 left, which is 0.2, and the new one has 0.75 of 0.8 * 0.5 = 0.4,
        // which is 0.3.
        rig.Frames(2, 0.0125f);
        Assert.Equal(2, rig.InUse);
        Assert.Equal(0.8f * 0.25f, first.Volume, 4);
        Assert.Equal(0.4f * 0.75f, second.Volume, 4);
        Assert.True(first.IsPlaying);

        rig.Frames(2, 0.0125f);
        Assert.False(first.IsPlaying);
        Assert.Equal(0f, first.Volume);
        Assert.Equal(0.4f, second.Volume, 5);
        Assert.Equal([second], rig.Channel.InUseAudioSources);
        Assert.Same(first, rig.Channel.ReadyAudioSources.First());
    }

    [Fact]
    public void CrossFadeRunsOnGameTime()
    {
        var rig = new ChannelRig(1);
        rig.Runtime.Clock.TimeScale = 0.5f;
        rig.Play(new([rig.LongA]));
        rig.Play(new([rig.LongB]));
        // At half speed four frames give 0.025 s of game time, half the fade; on unscaled time it
        // would be over here.
        rig.Frames(4, 0.0125f);
        Assert.Equal(2, rig.InUse);
        rig.Frames(4, 0.0125f);
        Assert.Equal(1, rig.InUse);
    }

    [Fact]
    public void MuteReachesInUseAndJustFinishedSourcesOnly()
    {
        var rig = new ChannelRig(3);
        rig.Play(new([rig.LongA]));
        rig.Play(new([rig.Short]));
        var playing = rig.Channel.InUseAudioSources[0];
        var ending = rig.Channel.InUseAudioSources[1];
        var idle = rig.Channel.ReadyAudioSources.First();
        var guard = 0;
        // The finished list holds only what the latest frame reclaimed, so the loop has to stop on
        // that very frame. The guard of 60 turns a clip that never ends into a failed assertion
        // instead of a hang.
        while (rig.Channel.Finished.Count == 0 && guard++ < 60)
            rig.Frames(1);
        Assert.Equal([ending], rig.Channel.Finished);

        rig.Channel.MuteAudioClip(true);
        Assert.True(playing.Mute);
        Assert.True(ending.Mute);
        Assert.False(idle.Mute);

        // A frame later the finished list is new and empty: unmuting no longer reaches the idle source, which
        // carries its flag into its next use.
        rig.Frames(1);
        Assert.Empty(rig.Channel.Finished);
        rig.Channel.MuteAudioClip(false);
        Assert.False(playing.Mute);
        Assert.True(ending.Mute);
        rig.Play(new([rig.LongB]));
        // The source reclaimed last is on top of the ready stack, so the next play takes it.
        Assert.Same(ending, rig.Last);
        Assert.True(rig.Last.Mute);
    }

    [Fact]
    public void TheTemplatesVolumeIsTheChannelsFullVolume()
    {
        var rig = new ChannelRig(2, templateVolume: 0.5f);
        Assert.Equal(0.5f, rig.Channel.MaxVolume);
        rig.Play(new([rig.LongA], volume: 0.6f));
        // 0.5 * 0.6 = 0.3: the record's volume is a share of the channel's full volume.
        Assert.Equal(0.3f, rig.Last.Volume, 5);
    }

    [Fact]
    public void CopiesAreChildrenOfTheChannelWithTheTemplatesSettings()
    {
        var rig = new ChannelRig(3, templateVolume: 0.7f);
        var copies = rig.Channel.Transform.Children.Select(t => t.GameObject.GetComponent<Engine.Audio.AudioSource>()).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, s => Assert.Equal(0.7f, s!.Volume));
    }

    [Fact]
    public void AChannelWithoutATemplateSaysSoAndPlaysNothing()
    {
        var runtime = new Engine.Core.Runtime();
        var log = new Engine.Core.LogCapture();
        runtime.Log.AddSink(log);
        var channel = runtime.CreateObject("Broken").AddComponent<AudioChannel>();
        // A frame runs first so that the channel starts; the log sink is attached before the
        // channel is created, so the message is caught whichever step logs it.
        runtime.Frame(Tones.Dt);
        channel.PlayAudioClip(new([Tones.Make(1f)]));
        Assert.Empty(channel.InUseAudioSources);
        Assert.True(log.Contains(Engine.Core.LogLevel.Error, "AudioChannel 'Broken' has no audio source to copy; it plays nothing."));
        Assert.Equal(0, runtime.ExceptionCount);
    }

    [Fact]
    public void TheSameSeedDrawsTheSameClips()
    {
        Assert.Equal(Draws(), Draws());

        static string[] Draws()
        {
            var rig = new ChannelRig(1);
            var clips = new[] { Tones.Make(0.05f), Tones.Make(0.05f), Tones.Make(0.05f) };
            var record = new AudioClipInfo(clips);
            var drawn = new List<string>();
            for (var i = 0; i < 20; i++)
            {
                rig.Play(record);
                // Each call of Draws builds its own clips, so the two runs are compared by index
                // into the array rather than by clip object.
                drawn.Add(Array.IndexOf(clips, rig.Last.Clip).ToString(System.Globalization.CultureInfo.InvariantCulture));
                rig.Frames(6);
            }

            return [.. drawn];
        }
    }
}
