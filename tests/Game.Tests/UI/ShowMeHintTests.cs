using Engine.Physics;
using Engine.Scenes;
using Interactables;
using Level;
using UI;

namespace Game.Tests.UI;

/// <summary>The free "Show me" hint: offered after three lost tries in one sitting, a ghost of the stored solution, no wall.</summary>
public sealed class ShowMeHintTests
{
    private const string Level = "Level_02";

    /// <summary>Plays the level left alone until it is lost, then loads it again in the same sitting.</summary>
    private static void LoseAndRetry(LevelRun run, string level = Level)
    {
        run.Frames(2);
        // A level may have no start hold, hence the null-conditional call; where there is one, it
        // is released so that play can begin.
        run.Runtime.FindFirst<LevelStartHold>()?.Release();
        // RunUntil gives -1 when the phase is not reached within 1200 frames, so a level that
        // never ends fails here.
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 1200));
        Assert.False(run.Level.IsVictory);
        Assert.True(run.Runtime.LoadSceneNow(level));
        run.Frames(2);
    }

    private static ShowMeHint Hint(LevelRun run) => run.Runtime.FindFirst<ShowMeHint>() ?? throw new InvalidOperationException("no hint");

    /// <summary>
    /// The cases sit on both sides of the threshold of three, and the fourth loss shows that the
    /// offer stays.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void The_offer_comes_with_the_third_lost_try(int losses, bool offered)
    {
        using var run = new LevelRun(Level);
        for (var i = 0; i < losses; i++)
            LoseAndRetry(run);
        run.Frames(2);
        Assert.Equal(offered, Hint(run).IsOffered);
        Assert.Equal(offered, run.Runtime.ActiveScene.Find("Level/Canvas/ShowMe")!.ActiveSelf);
    }

    [Fact]
    public void A_loss_reported_twice_in_one_try_counts_once()
    {
        using var run = new LevelRun(Level);
        run.Frames(2);
        var manager = run.Level;
        run.Runtime.FindFirst<LevelStartHold>()?.Release();
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 1200));
        // The try is already lost, so these are repeat reports. With the later LoseAndRetry the
        // right count is 2, below the threshold; counting each report would give 4 and bring the
        // offer.
        manager.Lose();
        manager.Lose();
        Assert.True(run.Runtime.LoadSceneNow(Level));
        LoseAndRetry(run);
        run.Frames(2);
        Assert.False(Hint(run).IsOffered);
    }

    [Fact]
    public void Show_me_lays_a_ghost_along_the_stored_stroke_and_builds_no_wall()
    {
        using var run = new LevelRun("Level_04");
        for (var i = 0; i < 3; i++)
            LoseAndRetry(run, "Level_04");

        var showMe = Hint(run);
        Assert.True(showMe.IsOffered);
        var collidersBefore = run.Runtime.FindAll<Collider>().Count;

        showMe.ShowMe();
        run.Frames(30);

        var ghost = run.Runtime.FindFirst<GhostStroke>()!;
        Assert.True(ghost.IsShowing);
        Assert.False(showMe.IsOffered);
        Assert.Empty(run.Runtime.FindAll<Wall>());
        Assert.Equal(collidersBefore, run.Runtime.FindAll<Collider>().Count);
        var dots = ghost.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.NotEmpty(dots);
        Assert.Contains(dots, d => d.ActiveSelf);
        Assert.Contains(dots, d => !d.ActiveSelf);

        // The ghost lies on the stroke that wins: its first and last dots sit at the route's ends on the board; the
        // one dot after them is the press on "Go".
        var first = dots[0].Transform.Position;
        var last = dots[^2].Transform.Position;
        Assert.InRange(first.X, -3.4f, -2.8f);
        Assert.InRange(last.X, 0.8f, 1.5f);
        Assert.True(first.Y > last.Y);
    }

    [Fact]
    public void A_level_won_by_taps_shows_each_tap_as_a_pulsing_dot_in_order()
    {
        // Level 2 is won by tapping the orange wall, then "Go".
        using var run = new LevelRun(Level);
        for (var i = 0; i < 3; i++)
            LoseAndRetry(run);
        Hint(run).ShowMe();
        var ghost = run.Runtime.FindFirst<GhostStroke>()!;
        var dots = ghost.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(2, dots.Count);

        // The first tap's turn: only its dot shows, and it pulses.
        var scales = new List<float>();
        // Only frames in which the first dot shows alone are sampled, so the second tap's turn
        // cannot affect the scales.
        for (var f = 0; f < 40; f++)
        {
            run.Frames(1);
            if (dots[0].ActiveSelf && !dots[1].ActiveSelf)
                scales.Add(dots[0].Transform.LocalScale.X);
        }

        // Checked first because Max and Min throw on an empty list.
        Assert.NotEmpty(scales);
        // The largest scale must exceed the smallest by over a fifth, so tiny jitter does not pass
        // as a pulse.
        Assert.True(scales.Max() > scales.Min() * 1.2f, $"scales {scales.Min()}..{scales.Max()}");
        var wall = run.Runtime.ActiveScene.Find("Deflector")!.Transform.Position;
        Assert.InRange(dots[0].Transform.Position.X, wall.X - 0.2f, wall.X + 0.2f);
        Assert.InRange(dots[0].Transform.Position.Y, wall.Y - 0.2f, wall.Y + 0.2f);
        // The level's own Deflector is a Wall, so it is left out by name and any other wall counts
        // as built by the hint.
        Assert.DoesNotContain(run.Runtime.FindAll<Wall>(), w => w.GameObject.Name != "Deflector");
    }
}
