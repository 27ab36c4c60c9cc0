/*
 * Pins down how a Sequencer walks its list: in order, each step starting when the one before it
 * ends, and OnSecuenceFinished raised after the last. Two helper steps cover both kinds of ending,
 * one that ends within its own execution and writes to a journal, and one that waits for the test
 * to end it. Tests set the steps first, then start the sequence and compare the journal or the
 * counts.
 */
using Sequences.Detail;

namespace Game.Tests.Sequences;

public sealed class SequencerTests
{
    /// <summary>Ends at once and records its turn.</summary>
    private sealed class RecordStep : SequenceStep
    {
        /// <summary>
        /// Must be set before the step runs; the Record helper does so.
        /// </summary>
        public List<string>? Journal;
        public string Label = "";

        protected override void ExcecuteStep()
        {
            Journal!.Add(Label);
            EndStep();
        }
    }

    /// <summary>Ends only when told to.</summary>
    private sealed class ManualStep : SequenceStep
    {
        public int Started;

        /// <summary>
        /// Opens the protected EndStep to the test, which may call it at any time, even when the
        /// sequencer has moved on.
        /// </summary>
        public void Finish() => EndStep();

        protected override void ExcecuteStep() => Started++;
    }

    /// <summary>
    /// The journal starts empty and is not connected to anything until Record passes it to a step.
    /// </summary>
    private static (TestWorld World, Sequencer Sequencer, List<string> Journal) Make()
    {
        var world = new TestWorld();
        return (world, world.Add<Sequencer>("seq"), []);
    }

    private static RecordStep Record(TestWorld world, List<string> journal, string label)
    {
        var step = world.Add<RecordStep>(label);
        step.Journal = journal;
        step.Label = label;
        return step;
    }

    [Fact]
    public void An_empty_sequence_finishes_at_once()
    {
        var (_, sequencer, _) = Make();
        var finished = 0;
        // Subscribed before the start, because an empty list finishes inside the StartSequence
        // call.
        sequencer.OnSecuenceFinished += () => finished++;
        sequencer.StartSequence();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Immediate_steps_play_within_the_start_call_in_list_order_and_a_step_listed_twice_runs_twice()
    {
        var (world, sequencer, journal) = Make();
        var a = Record(world, journal, "a");
        // The same step object stands at both ends of the list, so it has to be able to run again
        // after it has ended.
        sequencer.steps = [a, Record(world, journal, "b"), a];
        var finished = false;
        sequencer.OnSecuenceFinished += () => finished = true;
        sequencer.StartSequence();
        Assert.True(finished);
        Assert.Equal(["a", "b", "a"], journal);
    }

    [Fact]
    public void A_delay_then_an_immediate_step_finishes_after_the_delay_of_game_time()
    {
        var (world, sequencer, journal) = Make();
        var delay = world.Add<DelayStep>("delay");
        delay.delay = 0.5f;
        sequencer.steps = [delay, Record(world, journal, "after")];
        var finishedAt = -1f;
        sequencer.OnSecuenceFinished += () => finishedAt = world.Runtime.Clock.Time;
        // At double speed the 0.5 s of game time pass in half as many frames: the delay is still
        // running after 14 frames and over by 16.
        world.Runtime.Clock.TimeScale = 2f;
        sequencer.StartSequence();
        world.Frames(14);
        Assert.Empty(journal);
        world.Frames(2);
        Assert.Equal(["after"], journal);
        // One frame at this speed is two Dt of game time, so the end may come up to a frame late;
        // the last term allows for rounding.
        Assert.InRange(finishedAt, 0.5f, 0.5f + (2 * TestWorld.Dt) + 1e-4f);
    }

    [Fact]
    public void Restarting_a_playing_sequence_leaves_the_running_step_subscribed_and_both_chains_share_the_index()
    {
        var (world, sequencer, journal) = Make();
        var first = world.Add<ManualStep>("first");
        var second = world.Add<ManualStep>("second");
        sequencer.steps = [first, second, Record(world, journal, "third")];
        var finished = 0;
        sequencer.OnSecuenceFinished += () => finished++;

        sequencer.StartSequence();
        // The end of "first" moves the index from 0 to 1 and starts "second".
        first.Finish();
        Assert.Equal(1, second.Started);

        // Restart while "second" runs: "first" starts again, "second" keeps its subscription.
        sequencer.StartSequence();
        Assert.Equal(2, first.Started);
        second.Finish();
        // The shared index moved from 0 to 1: "second" starts once more.
        Assert.Equal(2, second.Started);
        // The index goes from 1 to 2, "third" ends within its own call, and the list is finished
        // for the first time.
        second.Finish();
        Assert.Equal(["third"], journal);
        Assert.Equal(1, finished);

        // "first" is still subscribed from the restart: its late end advances past the list and ends the sequence again.
        first.Finish();
        Assert.Equal(2, finished);
    }

    [Fact]
    public void A_delay_on_an_inactive_object_halts_the_sequence()
    {
        var (world, sequencer, journal) = Make();
        var delay = world.Add<DelayStep>("delay");
        delay.delay = 0.1f;
        // The delay does not count down on an inactive object, and the sequencer does not skip it:
        // after ten times the delay the next step has still not run.
        delay.GameObject.SetActive(false);
        sequencer.steps = [delay, Record(world, journal, "never")];
        sequencer.StartSequence();
        world.Seconds(1f);
        Assert.Empty(journal);
    }

    [Fact]
    public void Play_on_start_runs_the_sequence_in_the_first_frame()
    {
        var (world, sequencer, journal) = Make();
        // Setting the flag starts nothing by itself, so the steps can still be assigned
        // afterwards, up to the first frame.
        sequencer.playSequenceOnStart = true;
        sequencer.steps = [Record(world, journal, "a")];
        Assert.Empty(journal);
        world.Frames(1);
        Assert.Equal(["a"], journal);
    }
}
