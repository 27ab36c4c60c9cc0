using Engine.Input;
using Progression;

namespace LevelLab;

/// <summary>One play of an audit: what was tried and how it ended (null when the scene would not boot).</summary>
public sealed record AuditPlay(string Name, PlayResult? Result)
{
    public bool Won => Result is { Won: true };

    public override string ToString() => $"{Name}: {Result?.ToString() ?? "did not boot"}";
}

/// <summary>
/// The campaign's rules that a script can check: no lazy attempt wins (<see cref="Battery"/>), every stored solution
/// still wins with any one tap a quarter second early or late (<see cref="Sweep"/>) and under every game seed
/// (<see cref="Seeds"/>). Plays run on every core.
/// </summary>
public sealed class LevelAudit(string contentRoot)
{
    // Left without any input the level must not start at all; this is long enough to see that.
    private const int NothingFrames = 600;

    private LevelPlayer Player => new(contentRoot);

    /// <summary>Every lazy attempt under each of the first <paramref name="seeds"/> game seeds: a crowd's luck must not win either.</summary>
    public IReadOnlyList<AuditPlay> Battery(string level, int seeds = 3)
    {
        var go = Player.WithView(level, view => view.GoButton);
        var scribbles = ScribbleBattery.Scribbles(go);
        return PlayAll(scribbles.Count * seeds, i =>
        {
            var scribble = scribbles[i / seeds];
            var seed = i % seeds;
            var result = scribble.Script == null
                ? Player.Play(level, [], seed, maxFrames: NothingFrames)
                : Player.Play(level, scribble.Script, seed);
            return new AuditPlay($"{scribble.Name} (seed {seed})", result);
        });
    }

    public IReadOnlyList<AuditPlay> Sweep(string level)
    {
        var moved = Solutions(level)
            .SelectMany(solution => TimingSweep.Variants(solution.Script).Select(tap => (solution.Name, Tap: tap)))
            .ToList();
        return PlayAll(moved.Count, i => new AuditPlay($"{moved[i].Name} {moved[i].Tap.Name}", Player.Play(level, moved[i].Tap.Script)));
    }

    /// <summary>Every stored solution, unchanged, under each of the first <paramref name="seeds"/> game seeds: a win must not be luck.</summary>
    public IReadOnlyList<AuditPlay> Seeds(string level, int seeds = 20)
    {
        var solutions = Solutions(level).ToList();
        return PlayAll(solutions.Count * seeds, i =>
        {
            var (name, script) = solutions[i / seeds];
            var seed = i % seeds;
            return new AuditPlay($"{name} (seed {seed})", Player.Play(level, script, seed));
        });
    }

    /// <summary>The level's stored solutions: "main" (solutions/LEVEL.json) and "alt" when there is one.</summary>
    public IEnumerable<(string Name, List<PointerEvent> Script)> Solutions(string level)
    {
        foreach (var (name, file) in new[] { ("main", level + ".json"), ("alt", level + ".alt.json") })
        {
            var path = Path.Combine(contentRoot, "solutions", file);
            if (File.Exists(path) && PointerScript.TryParse(File.ReadAllText(path), out var events, out _))
                yield return (name, events);
        }
    }

    /// <summary>The scenes of the catalogue's levels, in play order.</summary>
    public IReadOnlyList<string> CatalogueLevels() =>
        [.. LevelsCatalogueFile.Read(Path.Combine(contentRoot, LevelsCatalogueFile.ContentPath)).Levels.Select(l => l.SceneName)];

    private static AuditPlay[] PlayAll(int count, Func<int, AuditPlay> play)
    {
        var plays = new AuditPlay[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i => plays[i] = play(i));
        return plays;
    }
}
