using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Level;
using UI;

namespace Drawfall.Hosting;

/// <summary>
/// The strokes a level needs run clear of the controls at 540 x 960: no stroke of a stored solution passes under a
/// button (Go, Undo, Clear and the rest) or the ink meter, where the player's pointer would press the button
/// instead of drawing, or their hand would hide it. Strokes drawn after Go meet only the controls still shown then
/// (the start prompt's buttons are gone).
/// </summary>
public static class SolutionStrokeCheck
{
    // A stroke that only grazes a control's rounded edge by this much (pixels) is clear of it.
    private const float EdgePixels = 2f;

    // Points along a stroke are tried at least this close together (pixels).
    private const float SamplePixels = 4f;

    /// <summary>A control on the screen; <paramref name="UntilGo"/> when it belongs to the start prompt and leaves at Go.</summary>
    public sealed record Control(string Path, Rect Rect, bool UntilGo);

    /// <summary>The controls shown on the level's first screen (call after one frame has laid it out).</summary>
    public static List<Control> Controls(Runtime runtime)
    {
        var prompt = runtime.FindFirst<LevelStartHold>()?.prompt;
        bool InPrompt(GameObject g) => prompt != null && LevelScreenCheck.IsWithin(g, prompt);
        var controls = runtime.FindAll<Button>()
            .Where(b => b.IsActiveAndEnabled && b.GameObject.Scene == runtime.ActiveScene && b.GetComponent<RectTransform>() != null)
            .Select(b => new Control(b.GameObject.Path, b.GetComponent<RectTransform>()!.ScreenRect, InPrompt(b.GameObject)))
            .ToList();
        controls.AddRange(runtime.FindAll<InkMeter>()
            .Where(m => m.IsActiveAndEnabled && m.GetComponent<RectTransform>() != null)
            .Select(m => new Control(m.GameObject.Path, m.GetComponent<RectTransform>()!.ScreenRect, InPrompt(m.GameObject))));
        return controls;
    }

    /// <summary>Names every control a stroke of <paramref name="script"/> (the solution called <paramref name="name"/>) runs under.</summary>
    public static void Check(string levelID, string scene, string name, IReadOnlyList<PointerEvent> script, IReadOnlyList<Control> controls, List<ContentProblem> problems)
    {
        var gestures = Gestures(script);
        var go = gestures.FindLastIndex(g => g.IsGo || (g.Points.Count == 1 && controls.Any(c => c.UntilGo && c.Rect.Contains(g.Points[0]))));
        var stroke = 0;
        for (var i = 0; i < gestures.Count; i++)
        {
            var points = gestures[i].Points;
            if (points.Count < 2)
                continue;
            stroke++;
            var shown = controls.Where(c => i < go || go < 0 || !c.UntilGo);
            foreach (var control in shown.Where(c => RunsUnder(points, c.Rect)))
                problems.Add(new ContentProblem(scene, control.Path, "", $"level {levelID}: stroke {stroke} of its stored solution ({name}) runs under '{control.Path}' at 540 x 960"));
        }
    }

    private sealed record Gesture(List<Vector2> Points, bool IsGo);

    /// <summary>Press-to-release gestures (a tap as one point, a stroke as its path) and the Go key presses, in order.</summary>
    private static List<Gesture> Gestures(IReadOnlyList<PointerEvent> script)
    {
        var gestures = new List<Gesture>();
        List<Vector2>? current = null;
        foreach (var e in script)
        {
            if (e.Type == PointerEventType.Key && e.Key is Key.Space or Key.Enter && !e.Ctrl)
                gestures.Add(new Gesture([], IsGo: true));
            else if (e.Type == PointerEventType.Down)
                gestures.Add(new Gesture(current = [new Vector2(e.X, e.Y)], IsGo: false));
            else if (e.Type is PointerEventType.Move or PointerEventType.Up && current != null && current[^1] != new Vector2(e.X, e.Y))
                current.Add(new Vector2(e.X, e.Y));
            if (e.Type == PointerEventType.Up)
                current = null;
        }

        return gestures;
    }

    private static bool RunsUnder(List<Vector2> points, Rect rect)
    {
        var inner = Rect.FromMinMax(rect.Min + new Vector2(EdgePixels), rect.Max - new Vector2(EdgePixels));
        for (var i = 1; i < points.Count; i++)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(points[i - 1], points[i]) / SamplePixels));
            for (var s = 0; s <= steps; s++)
            {
                if (inner.Contains(Vector2.Lerp(points[i - 1], points[i], (float)s / steps)))
                    return true;
            }
        }

        return false;
    }
}
