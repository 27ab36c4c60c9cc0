using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace LevelLab;

/// <summary>What a route needs to know of a level's screen: its camera, the depth of its drawing plane, the "Go" button.</summary>
public sealed record LevelView(Camera Camera, float PlaneZ, Vector2 GoButton);

/// <summary>
/// Turns a world-space route into the pointer script a player's hand would make: each stroke is walked at an even
/// speed and sampled once per frame, then projected through the level's own camera onto screen pixels.
/// </summary>
public static class RouteBaker
{
    private const float FrameStep = 1f / 60f;

    public static List<PointerEvent> Bake(Route route, LevelView view)
    {
        var events = new List<PointerEvent>();
        foreach (var action in route.Actions)
        {
            var pixels = action.IsGo ? [view.GoButton] : action.Points.Select(p => Project(view.Camera, p, view.PlaneZ)).ToList();
            if (action.IsTap || action.IsGo)
            {
                events.Add(new PointerEvent(action.Start, PointerEventType.Down, pixels[0].X, pixels[0].Y));
                events.Add(new PointerEvent(action.Start + action.Duration, PointerEventType.Up, pixels[0].X, pixels[0].Y));
                continue;
            }

            var samples = Math.Max(2, (int)MathF.Ceiling(action.Duration / FrameStep) + 1);
            for (var i = 0; i < samples; i++)
            {
                var f = (float)i / (samples - 1);
                var at = AlongPolyline(pixels, f);
                var type = i == 0 ? PointerEventType.Down : PointerEventType.Move;
                events.Add(new PointerEvent(action.Start + (f * action.Duration), type, Round(at.X), Round(at.Y)));
            }

            var end = pixels[^1];
            events.Add(new PointerEvent(action.Start + action.Duration + FrameStep, PointerEventType.Up, Round(end.X), Round(end.Y)));
        }

        return [.. events.OrderBy(e => e.Time)];
    }

    private static Vector2 Project(Camera camera, Vector2 world, float planeZ)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, planeZ));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The point a fraction <paramref name="f"/> of the way along the polyline, by length.</summary>
    public static Vector2 AlongPolyline(IReadOnlyList<Vector2> points, float f)
    {
        var total = 0f;
        for (var i = 1; i < points.Count; i++)
            total += Vector2.Distance(points[i - 1], points[i]);
        var target = f * total;
        for (var i = 1; i < points.Count; i++)
        {
            var length = Vector2.Distance(points[i - 1], points[i]);
            if (target <= length && length > 0f)
                return Vector2.Lerp(points[i - 1], points[i], target / length);
            target -= length;
        }

        return points[^1];
    }

    private static float Round(float v) => MathF.Round(v, 2);
}
