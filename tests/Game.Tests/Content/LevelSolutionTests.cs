using Characters;
using Drawfall.Hosting;
using Engine.Input;
using Engine.Physics;
using Interactables;
using Level;

namespace Game.Tests.Content;

/// <summary>
/// Every shipped level carries a stored winning pointer script; a level nobody can win cannot land. Fixture scenes that
/// carry a script (one per mechanic) are held to the same rule.
/// </summary>
public sealed class LevelSolutionTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var root = GameBoot.DefaultContentRoot();
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var isLevel = name.StartsWith("Level_", StringComparison.Ordinal);
            var isSolvedFixture = name.StartsWith("Fixture_", StringComparison.Ordinal) && File.Exists(Path.Combine(root, "solutions", name + ".json"));
            if (isLevel || isSolvedFixture)
                data.Add(name);
        }

        return data;
    }

    /// <summary>From the sixth level on every level also ships a second, different route, so no level hangs on one exact line.</summary>
    public const int FirstLevelWithAlternative = 6;

    public static TheoryData<string> LevelsWithAlternatives()
    {
        var data = new TheoryData<string>();
        foreach (var level in ShippedLevels())
        {
            if (int.TryParse(level.AsSpan("Level_".Length), out var number) && number >= FirstLevelWithAlternative)
                data.Add(level);
        }

        return data;
    }

    internal static List<PointerEvent> Solution(string level, string suffix = "")
    {
        var path = Path.Combine(GameBoot.DefaultContentRoot(), "solutions", level + suffix + ".json");
        Assert.True(File.Exists(path), $"{level} has no stored solution at {path}");
        Assert.True(PointerScript.TryParse(File.ReadAllText(path), out var events, out var error), error);
        return events;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_stored_solution_wins_the_level(string level)
    {
        using var run = new LevelRun(level, seed: 0, script: Solution(level));
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 1200));
        // Then the survivors drop through the board, which empties and wins the level with a score.
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 2400));
        Assert.True(run.Level.IsVictory);
        Assert.True(run.Runtime.FindFirst<LevelScoreManager>()!.LevelScore > 0f);
        Assert.Equal(0, run.Runtime.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(LevelsWithAlternatives))]
    public void The_alternative_route_also_wins_and_differs_from_the_first(string level)
    {
        var alternative = Solution(level, ".alt");
        Assert.NotEqual(Solution(level), alternative);
        using var run = new LevelRun(level, seed: 0, script: alternative);
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 1200));
        Assert.Equal(0, run.Runtime.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Left_alone_the_level_is_lost(string level)
    {
        using var run = new LevelRun(level, seed: 0);
        run.Frames(2);
        // A level that waits for the player is let go as if "Go" was pressed without drawing anything.
        run.Runtime.FindFirst<LevelStartHold>()?.Release();
        var decided = run.RunUntil(LevelPhase.Finish, 1200) != -1;
        Assert.False(run.Level.IsVictory);
        if (decided)
            return;
        // A crowd parked on a closed hatch, or loaded in a cannon, waits for the player's tap for ever; nothing else may
        // leave a level undecided.
        Assert.Equal(LevelPhase.Game, run.Level.LevelPhase);
        var hatches = run.Runtime.FindAll<Door>().Where(d => !d.isOpen).Select(d => d.GetComponent<Collider>()!.Bounds).ToList();
        var characters = run.Runtime.FindAll<CharacterSphere>().Where(c => !c.IsTrapped).Select(c => c.Transform.Position).ToList();
        var loaded = run.Runtime.FindAll<Shooter>().Sum(s => s.LoadedCount);
        Assert.True(characters.Count + loaded > 0, "undecided with nobody left to wait");
        Assert.All(characters, c => Assert.Contains(hatches, h => c.X >= h.Min.X && c.X <= h.Max.X && c.Y >= h.Max.Y && c.Y <= h.Max.Y + 1.5f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_first_level_is_won_by_its_stroke_whatever_the_seed(int seed)
    {
        using var run = new LevelRun("Level_01", seed, Solution("Level_01"));
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 1200));
    }
}
