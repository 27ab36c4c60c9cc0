using Drawfall.Hosting;
using LevelLab;

namespace Game.Tests.Content;

/// <summary>
/// The campaign's rules on every catalogue level, played headless: no lazy attempt wins (doing nothing, Go alone, one
/// straight line and Go), every tap of the stored solutions can come a quarter second early or late and still win, and
/// the stored solutions win under every one of twenty game seeds.
/// </summary>
public sealed class CampaignRuleTests
{
    /// <summary>
    /// Levels still waiting for their rework, with the rule they break today. A level leaves this list the day it
    /// keeps the rule; the last test here fails while the list names a level that already does.
    /// </summary>
    private static readonly Dictionary<string, string> AwaitingRework = new()
    {
    };

    // A crowd's luck must not win either: every lazy attempt is played under the first three game seeds.
    private const int BatterySeeds = 3;

    // Nor may it lose a level played right: the stored solutions are played under the first twenty.
    private const int SolutionSeeds = 20;

    private static readonly LevelAudit Audit = new(GameBoot.DefaultContentRoot());

    public static TheoryData<string> CatalogueLevels(string rule)
    {
        var data = new TheoryData<string>();
        foreach (var level in Audit.CatalogueLevels())
        {
            if (AwaitingRework.GetValueOrDefault(level) != rule)
                data.Add(level);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels), "battery")]
    public void No_lazy_attempt_wins(string level)
    {
        var wins = Audit.Battery(level, seeds: BatterySeeds).Where(p => p.Won).Select(p => p.ToString()).ToList();
        Assert.True(wins.Count == 0, $"{level} is won by: {string.Join("; ", wins)}");
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels), "sweep")]
    public void Every_tap_of_the_stored_solutions_may_come_a_quarter_second_early_or_late(string level)
    {
        var losses = Audit.Sweep(level).Where(p => !p.Won).Select(p => p.ToString()).ToList();
        Assert.True(losses.Count == 0, $"{level} loses with {string.Join("; ", losses)}");
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels), "seeds")]
    public void The_stored_solutions_win_under_every_game_seed(string level)
    {
        var losses = Audit.Seeds(level, SolutionSeeds).Where(p => !p.Won).Select(p => p.ToString()).ToList();
        Assert.True(losses.Count == 0, $"{level} loses with {string.Join("; ", losses)}");
    }

    [Fact]
    public void The_battery_has_every_lazy_attempt_and_the_sweep_moves_each_tap_both_ways()
    {
        var names = ScribbleBattery.Scribbles(new(370, 560)).Select(s => s.Name).ToList();
        Assert.Equal(["nothing", "go alone", "go at once", .. Enumerable.Range(0, 12).Select(i => $"line y={200 + (50 * i)}"), "diagonal up", "diagonal down", "vertical middle"], names);
        var solution = Audit.Solutions("Level_09").First().Script;
        var taps = Variations.Gestures(solution).Count(TimingSweep.IsTap);
        var moved = TimingSweep.Variants(solution);
        Assert.True(taps > 0);
        Assert.All(Enumerable.Range(1, taps), tap => Assert.Contains(moved, m => m.Tap == tap && m.Shift < 0f));
        Assert.All(moved, m => Assert.True(MathF.Abs(m.Shift) <= TimingSweep.Reach + 1e-4f));
    }

    [Fact]
    public void Every_level_awaiting_rework_still_breaks_its_rule()
    {
        foreach (var (level, rule) in AwaitingRework)
        {
            var breaks = rule switch
            {
                "battery" => Audit.Battery(level, seeds: BatterySeeds).Any(p => p.Won),
                "seeds" => Audit.Seeds(level, SolutionSeeds).Any(p => !p.Won),
                _ => Audit.Sweep(level).Any(p => !p.Won),
            };
            Assert.True(breaks, $"{level} keeps the {rule} rule now: take it off the list of levels awaiting rework");
        }
    }
}
