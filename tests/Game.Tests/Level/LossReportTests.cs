using Engine.Core;
using Engine.UI;
using Level;

namespace Game.Tests.Level;

/// <summary>A lost level says what lost it, marks where for a moment, and is lost (logged, counted, sent) once.</summary>
public sealed class LossReportTests
{
    private static string Card(LevelRun run, string part) =>
        run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel/" + part)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_first_level_let_go_without_a_wall_is_lost_to_the_spikes_once_with_marks_where()
    {
        using var run = new LevelRun("Level_01");
        run.Frames(2);
        run.Runtime.FindFirst<LevelStartHold>()!.Release();
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 600));

        var report = run.Runtime.FindFirst<LossReport>()!;
        Assert.Equal("spikes", report.Cause);
        Assert.Equal("Out of luck", Card(run, "Title"));
        Assert.Matches("^Spikes took [0-9]\\.$", Card(run, "Subtitle"));
        run.Frames(2);
        Assert.NotEmpty(Marks(run));
        // The card waits a moment so the marks are seen first, and the marks go again.
        Assert.False(run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel")!.ActiveSelf);
        run.Frames(120);
        Assert.True(run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel")!.ActiveSelf);
        Assert.Empty(Marks(run));

        // The rest of the crowd dies on the spikes too: the attempt is still lost once.
        run.Frames(300);
        var info = run.Log.Messages(LogLevel.Information).ToList();
        Assert.Single(info, m => m.Contains("Level 'Level_01' lost", StringComparison.Ordinal));
        Assert.Single(info, m => m.Contains("Level Failed event", StringComparison.Ordinal));
    }

    private static List<GameObject> Marks(LevelRun run) =>
        [.. run.Runtime.ActiveScene.Roots.Where(o => o.Name == "LossMark" && !o.IsDestroyed)];

    [Fact]
    public void Several_causes_are_named_the_one_that_took_most_first()
    {
        using var run = new LevelRun("Fixture_Lose");
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 900));
        Assert.Equal("trap", run.Runtime.FindFirst<LossReport>()!.Cause);
        Assert.Equal("A trap caught 2. A bomb took 1.", Card(run, "Subtitle"));
    }

    [Theory]
    [InlineData("Fixture_Stuck")] // a V of the level's blocks: they come to rest in it
    [InlineData("Fixture_Rocking")] // a flat floor between two walls: they roll to and fro for ever
    public void A_crowd_resting_where_nothing_can_free_it_is_decided_stuck_soon_after_it_settles(string fixture)
    {
        using var run = new LevelRun(fixture);
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 20 * 60));
        Assert.False(run.Level.IsVictory);
        Assert.Equal(5, run.Runtime.FindAll<global::Characters.CharacterSphere>().Count);
        Assert.Equal("stuck", run.Runtime.FindFirst<LossReport>()!.Cause);
        Assert.Equal("Stuck", Card(run, "Title"));
        Assert.Equal("Stuck: nobody can still reach the goal.", Card(run, "Subtitle"));
    }
}
