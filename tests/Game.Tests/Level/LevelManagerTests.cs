/*
 * Drives LevelManager through its public calls and compares one journal of phase changes and
 * sequence steps, then checks separately how LevelTimeManager sets the clock. Phase listeners and
 * the CountStep instances write to the same list, so the joined text proves the order between them
 * as well as the number of times each happened.
 */
using Level;
using Sequences.Detail;

namespace Game.Tests.Level;

public sealed class LevelManagerTests
{
    private sealed class CountStep : SequenceStep
    {
        public List<string>? Journal;
        public string Label = "";

        /// <summary>
        /// Ends itself in the same call, so a sequence of these steps needs no frames to finish and
        /// the journal is complete once the manager's call returns.
        /// </summary>
        protected override void ExcecuteStep()
        {
            Journal!.Add(Label);
            EndStep();
        }
    }

    public enum Call
    {
        SectionWin,
        Lose,
        PachingoWin,
        EnablePachinkoSequence,
    }

    /// <summary>
    /// Rows differ in which call comes first. After SectionWin, Lose changes nothing and the phase
    /// stays Pachingo; after Lose, SectionWin is ignored. EnablePachinkoSequence plays the win
    /// sequence without changing the phase.
    /// </summary>
    [Theory]
    [InlineData(new[] { Call.SectionWin, Call.PachingoWin }, LevelPhase.Finish, true, "Game Pachingo win Finish")]
    [InlineData(new[] { Call.Lose }, LevelPhase.Finish, false, "Game Finish lose")]
    // A lost attempt is lost once: more deaths announce nothing and start no second lose sequence.
    [InlineData(new[] { Call.Lose, Call.Lose }, LevelPhase.Finish, false, "Game Finish lose")]
    [InlineData(new[] { Call.SectionWin, Call.PachingoWin, Call.Lose }, LevelPhase.Finish, true, "Game Pachingo win Finish")]
    [InlineData(new[] { Call.SectionWin, Call.Lose, Call.Lose }, LevelPhase.Pachingo, false, "Game Pachingo win")]
    [InlineData(new[] { Call.EnablePachinkoSequence }, LevelPhase.Game, false, "Game win")]
    // A lost level stays lost: a goal reached afterwards starts no pachinko phase.
    [InlineData(new[] { Call.Lose, Call.SectionWin }, LevelPhase.Finish, false, "Game Finish lose")]
    public void Phase_table(Call[] calls, LevelPhase phase, bool victory, string journal)
    {
        var world = new TestWorld();
        var manager = world.Add<LevelManager>("LevelManager");
        var seen = new List<string>();
        manager.winSequence = world.Add<Sequencer>("winSeq");
        manager.winSequence.steps = [Step(world, seen, "win")];
        manager.loseSequence = world.Add<Sequencer>("loseSeq");
        manager.loseSequence.steps = [Step(world, seen, "lose")];
        // Added before the first frame, so the journal opens with "Game". The check inside shows
        // that the property already holds the new phase when listeners are told.
        manager.OnPhaseChanged += p =>
        {
            Assert.Equal(p, manager.LevelPhase);
            seen.Add(p.ToString());
        };

        Assert.Equal(LevelPhase.Intro, manager.LevelPhase);
        world.Frames(1);
        foreach (var call in calls)
        {
            switch (call)
            {
                case Call.SectionWin: manager.SectionWin(); break;
                case Call.Lose: manager.Lose(); break;
                case Call.PachingoWin: manager.PachingoWin(); break;
                case Call.EnablePachinkoSequence: manager.EnablePachinkoSequence(); break;
            }
        }

        Assert.Equal(phase, manager.LevelPhase);
        Assert.Equal(victory, manager.IsVictory);
        // Listeners of the phase change run before the first step of the sequence.
        Assert.Equal(journal, string.Join(' ', seen));
    }

    private static CountStep Step(TestWorld world, List<string> journal, string label)
    {
        var step = world.Add<CountStep>(label);
        step.Journal = journal;
        step.Label = label;
        return step;
    }

    [Theory]
    [InlineData(LevelTimeManager.Speed.slow, 0.5f)]
    [InlineData(LevelTimeManager.Speed.normal, 1f)]
    [InlineData(LevelTimeManager.Speed.fast, 2f)]
    [InlineData((LevelTimeManager.Speed)7, 2f)]
    [InlineData((LevelTimeManager.Speed)(-1), 2f)]
    public void Speed_sets_the_global_time_scale_and_other_values_leave_it(LevelTimeManager.Speed speed, float expected)
    {
        var world = new TestWorld();
        var time = world.Add<LevelTimeManager>();
        // The scale starts at 2 so that values outside the enum, such as 7 and -1, can be seen to
        // leave it alone, while normal must bring it down to 1.
        world.Runtime.Clock.TimeScale = 2f;
        time.SetSpeed(speed);
        Assert.Equal(expected, world.Runtime.Clock.TimeScale);
    }
}
