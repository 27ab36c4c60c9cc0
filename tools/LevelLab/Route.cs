using System.Numerics;
using System.Text.Json;

namespace LevelLab;

/// <summary>One player action of a route: a stroke through world points on the drawing plane, or a tap on a world point.</summary>
public sealed record RouteAction(float Start, float Duration, IReadOnlyList<Vector2> Points)
{
    public bool IsTap => Points.Count == 1;

    /// <summary>A press on the level's "Go" button (no world points).</summary>
    public bool IsGo => Points.Count == 0;
}

/// <summary>
/// A level's solution as the designer thinks of it: strokes and taps in world units of the board, at times in seconds.
/// File shape: <c>{ "actions": [ { "t": 0.3, "stroke": [[x, y], ...], "duration": 0.4 }, { "t": 2, "tap": [x, y] }, { "t": 3, "go": true } ] }</c>.
/// </summary>
public sealed record Route(IReadOnlyList<RouteAction> Actions)
{
    public static Route Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var actions = new List<RouteAction>();
        foreach (var item in doc.RootElement.GetProperty("actions").EnumerateArray())
        {
            var start = item.GetProperty("t").GetSingle();
            if (item.TryGetProperty("go", out _))
            {
                actions.Add(new RouteAction(start, 0.08f, []));
                continue;
            }

            if (item.TryGetProperty("tap", out var tap))
            {
                actions.Add(new RouteAction(start, 0.08f, [ReadPoint(tap)]));
                continue;
            }

            var points = item.GetProperty("stroke").EnumerateArray().Select(ReadPoint).ToList();
            if (points.Count < 2)
                throw new FormatException($"a stroke at t={start} needs at least two points");
            var duration = item.TryGetProperty("duration", out var d) ? d.GetSingle() : 0.4f;
            actions.Add(new RouteAction(start, duration, points));
        }

        return new Route(actions);
    }

    private static Vector2 ReadPoint(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());
}
