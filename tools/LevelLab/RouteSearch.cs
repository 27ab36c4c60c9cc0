using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Engine.Input;

namespace LevelLab;

/// <summary>
/// Helps a designer fit a route to a layout: tries copies of the route with every point moved by up to
/// <c>reach</c> world units, keeps those that win, and ranks them by how many sloppier copies of them still win.
/// </summary>
public sealed class RouteSearch(LevelPlayer player, string scene)
{
    public string? Best(Route route, int candidates, float reach, int checks)
    {
        var view = player.WithView(scene, v => v);
        if (view == null)
            return null;
        var found = new ConcurrentBag<(int Score, int Index, Route Route)>();
        Parallel.For(0, candidates, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, i =>
        {
            var random = new Random(7919 * (i + 1));
            var candidate = i == 0 ? route : Move(route, random, reach);
            List<PointerEvent> script;
            lock (view)
                script = RouteBaker.Bake(candidate, view);
            if (player.Play(scene, script) is not { Won: true })
                return;
            var score = 0;
            for (var k = 0; k < checks; k++)
            {
                if (player.Play(scene, Variations.Vary(script, new Random(k), VariationRange.Default), seed: k) is { Won: true })
                    score++;
            }

            found.Add((score, i, candidate));
        });
        // Ties go to the earliest candidate (the unmoved route first), so a search gives the same answer every run.
        var ranked = found.OrderByDescending(f => f.Score).ThenBy(f => f.Index).ToList();
        Console.WriteLine($"{scene}: {ranked.Count} of {candidates} candidates win; best survive {(ranked.Count > 0 ? ranked[0].Score : 0)} of {checks} variations");
        return ranked.Count == 0 ? null : Write(ranked[0].Route);
    }

    /// <summary>A moved copy, rounded as <see cref="Write"/> will store it, so the winner found is the winner written.</summary>
    private static Route Move(Route route, Random random, float reach) =>
        new([.. route.Actions.Select(a => a.IsGo ? a : a with
        {
            Start = a.IsTap ? a.Start : Round(Math.Max(0.05f, a.Start + (float)((random.NextDouble() - 0.5) * 0.3))),
            Points = [.. a.Points.Select(p => new Vector2(
                Round(p.X + ((float)((random.NextDouble() * 2) - 1) * reach)),
                Round(p.Y + ((float)((random.NextDouble() * 2) - 1) * reach))))],
        })]);

    private static float Round(float value) => MathF.Round(value, 2);

    private static string Write(Route route)
    {
        var sb = new StringBuilder("{ \"actions\": [\n");
        sb.AppendJoin(",\n", route.Actions.Select(a => a.IsGo
            ? FormattableString.Invariant($"  {{\"t\": {a.Start:0.##}, \"go\": true}}")
            : a.IsTap
            ? FormattableString.Invariant($"  {{\"t\": {a.Start:0.##}, \"tap\": [{a.Points[0].X:0.##}, {a.Points[0].Y:0.##}]}}")
            : FormattableString.Invariant($"  {{\"t\": {a.Start:0.##}, \"stroke\": [{string.Join(", ", a.Points.Select(p => FormattableString.Invariant($"[{p.X:0.##}, {p.Y:0.##}]")))}], \"duration\": {a.Duration:0.##}}}")));
        sb.Append("\n] }\n");
        return sb.ToString();
    }
}
