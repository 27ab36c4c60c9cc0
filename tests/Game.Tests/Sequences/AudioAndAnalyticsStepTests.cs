/*
 * Checks that analytics and sound steps do their work and hand over to the next step at once.
 * Sequence builds a board rig and a two-step sequence: the step under test, then a Mark that
 * counts its runs. A test starts the sequence and reads the count straight away, with no frame in
 * between, so a count of 1 means the first step ended inside the StartSequence call.
 */
using Engine.Core;
using Engine.Scenes;
using Game.Tests.Pachinko;
using Progression;
using Sequences.Detail;

namespace Game.Tests.Sequences;

public sealed class AudioAndAnalyticsStepTests
{
    /// <summary>
    /// Ends itself as soon as it runs, so it doesn't hold up the sequence.
    /// </summary>
    private sealed class Mark : SequenceStep
    {
        public int Runs { get; private set; }

        protected override void ExcecuteStep()
        {
            Runs++;
            EndStep();
        }
    }

    /// <summary>
    /// The step comes from a function because it has to be added to a world that exists only once
    /// the rig is built. Without levelData there is no catalogue and no level to inject.
    /// </summary>
    private static (BoardRig Rig, Sequencer Sequence, Mark After) Sequence(Func<BoardRig, SequenceStep> first, LevelData? levelData = null)
    {
        var levels = levelData == null ? null : new LevelsData([levelData]);
        var rig = BoardRig.Create((_, _) => { }, withManager: false, catalogue: levels, levelData: levelData);
        var step = first(rig);
        // Fills the step's injected members from the scene's container, which has to happen before
        // the sequence starts.
        rig.World.Runtime.ActiveScene.Container.Inject(step);
        var after = rig.World.Add<Mark>("after");
        var sequence = rig.World.Add<Sequencer>("sequence");
        sequence.steps = [step, after];
        rig.Frames(1);
        return (rig, sequence, after);
    }

    [Fact]
    public void An_analytics_step_in_a_level_opened_without_the_loader_logs_and_the_sequence_goes_on_in_the_same_call()
    {
        var (rig, sequence, after) = Sequence(r => r.World.Add<AnalyticsStep>("report"));
        sequence.StartSequence();
        // The missing level is logged as an error but doesn't stop the sequence.
        Assert.Equal(1, after.Runs);
        Assert.Contains("Level Data was not injected, Skipping Analytics Step", rig.World.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_analytics_step_reports_its_event_for_the_injected_level()
    {
        var (rig, sequence, after) = Sequence(
            r =>
            {
                var step = r.World.Add<AnalyticsStep>("report");
                step.eventType = AnalyticsStep.AnalyticsEventType.levelFailed;
                return step;
            },
            new LevelData { LevelID = "Level_07" });
        sequence.StartSequence();
        Assert.Equal(1, after.Runs);
        Assert.Contains(rig.World.Log.Messages(LogLevel.Information), m => m.StartsWith("Level Failed event, tag: Level_07", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sound_step_ends_at_once_whether_or_not_its_sound_plays(bool effectsOn)
    {
        var (rig, sequence, after) = Sequence(r =>
        {
            var step = r.World.Add<PlayAudioStep>("jingle");
            step.customClip = new global::Audio.AudioClipInfo([Game.Tests.Audio.Tones.Make(2f)]);
            return step;
        });
        rig.Audio.SFXOn = effectsOn;
        sequence.StartSequence();
        Assert.Equal(1, after.Runs);
        // With effects on, one source is still in use although the next step has already run, so
        // the step didn't wait for its sound. With effects off no source is taken.
        Assert.Equal(effectsOn ? 1 : 0, rig.Audio.sfxChannel!.InUseAudioSources.Count);
    }
}
