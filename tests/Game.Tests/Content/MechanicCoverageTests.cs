using Characters;
using Drawfall.Hosting;
using Engine.Core;
using Interactables;
using Level;
using LevelLab;
using Obstacles;
using Terrain;

namespace Game.Tests.Content;

/// <summary>
/// Every mechanic of the campaign is met in at least three catalogue levels (introduced, practised, combined), as
/// read from the pieces each level's scene really holds, not from what the level table says.
/// </summary>
public sealed class MechanicCoverageTests
{
    private const int LeastLevels = 3;

    /// <summary>
    /// Mechanics still short of three levels, with how many they have; the test fails once one of them gets there, so
    /// take it off the list then.
    /// </summary>
    private static readonly Dictionary<string, int> StillShort = new()
    {
        ["hint surface"] = 2,
    };

    /// <summary>What a level's pieces show of each mechanic, judged on the booted scene.</summary>
    private static readonly (string Mechanic, Func<Runtime, bool> Has)[] Mechanics =
    [
        // Every board takes the player's walls; a hint surface takes them only where the finger shows.
        ("ramp", r => r.FindAll<DrawSurfaceBase>().Count > 0),
        // A wall standing before anybody drew is one the level placed for the player to delete.
        ("orange wall", r => r.FindAll<Wall>().Count > 0),
        ("spikes", r => r.FindAll<DamagingObstacle>().Count > 0),
        ("cage", r => r.FindAll<TrapObstacle>().Count > 0),
        ("crates", r => r.FindAll<DestructibleTerrain>().Count > 0),
        ("walkers and lanterns", r => r.FindAll<CharacterMovement>().Count > 0),
        ("switch", r => r.FindAll<CallbackObstacle>().Count > 0),
        ("door/hatch", r => r.FindAll<Door>().Count > 0),
        ("fan", r => r.FindAll<Fan>().Count > 0),
        ("cannon", r => r.FindAll<Shooter>().Count > 0),
        ("tube", r => r.FindAll<TubeBody>().Count > 0),
        ("hint surface", r => r.FindAll<DrawMesh>().Count > 0),
    ];

    [Fact]
    public void Every_mechanic_is_in_at_least_three_catalogue_levels()
    {
        var levels = new LevelAudit(GameBoot.DefaultContentRoot()).CatalogueLevels();
        var found = Mechanics.ToDictionary(m => m.Mechanic, _ => new List<string>());
        foreach (var level in levels)
        {
            using var run = new LevelRun(level);
            foreach (var (mechanic, has) in Mechanics)
            {
                if (has(run.Runtime))
                    found[mechanic].Add(level);
            }
        }

        var wrong = found.Where(f => (f.Value.Count < LeastLevels) != StillShort.ContainsKey(f.Key) || (StillShort.TryGetValue(f.Key, out var n) && n != f.Value.Count))
            .Select(f => $"{f.Key}: {f.Value.Count} ({string.Join(", ", f.Value)})").ToList();
        Assert.True(wrong.Count == 0, $"at least {LeastLevels} levels each, or listed as still short with their count: {string.Join("; ", wrong)}");
        Assert.Equal(levels.Count, found["ramp"].Count);
    }
}
