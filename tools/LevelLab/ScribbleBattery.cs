using System.Numerics;
using Engine.Input;

namespace LevelLab;

/// <summary>One lazy attempt at a level: a name for the report and its pointer script (null: no input at all).</summary>
public sealed record Scribble(string Name, IReadOnlyList<PointerEvent>? Script);

/// <summary>
/// The lazy attempts no level may lose to: doing nothing, pressing Go alone (after a moment, and at once, before the
/// crowd has settled on anything), and single lines drawn without looking
/// (a horizontal line across the board every 50 px from y = 200 to 750, both full diagonals, a vertical line down the
/// middle), each followed by Go. Pixels of the 540 x 960 screen, origin bottom-left.
/// </summary>
public static class ScribbleBattery
{
    public const float ScreenWidth = 540f;

    // The board below the HUD and above the hint line: where a careless finger would draw.
    private const float Left = 50f;
    private const float Right = ScreenWidth - 50f;
    private const float Bottom = 100f;
    private const float Top = 820f;

    private const float StrokeStart = 0.3f;
    private const float StrokeDuration = 0.5f;
    private const float GoAt = 1.2f;

    // Two frames in: a crowd let go this early has not yet come to rest where the level placed it.
    private const float GoAtOnce = 0.03f;
    private const float TapLength = 0.08f;

    public static IReadOnlyList<Scribble> Scribbles(Vector2 goButton)
    {
        var all = new List<Scribble>
        {
            new("nothing", null),
            new("go alone", Tap(goButton, GoAt)),
            new("go at once", Tap(goButton, GoAtOnce)),
        };
        for (var y = 200; y <= 750; y += 50)
            all.Add(Line($"line y={y}", new Vector2(Left, y), new Vector2(Right, y), goButton));
        all.Add(Line("diagonal up", new Vector2(Left, Bottom), new Vector2(Right, Top), goButton));
        all.Add(Line("diagonal down", new Vector2(Left, Top), new Vector2(Right, Bottom), goButton));
        all.Add(Line("vertical middle", new Vector2(ScreenWidth / 2f, Top), new Vector2(ScreenWidth / 2f, Bottom), goButton));
        return all;
    }

    private static Scribble Line(string name, Vector2 from, Vector2 to, Vector2 goButton)
    {
        var events = new List<PointerEvent>();
        var samples = (int)MathF.Ceiling(StrokeDuration * 60f) + 1;
        for (var i = 0; i < samples; i++)
        {
            var f = (float)i / (samples - 1);
            var at = Vector2.Lerp(from, to, f);
            events.Add(new PointerEvent(StrokeStart + (f * StrokeDuration), i == 0 ? PointerEventType.Down : PointerEventType.Move, at.X, at.Y));
        }

        events.Add(new PointerEvent(StrokeStart + StrokeDuration + (1f / 60f), PointerEventType.Up, to.X, to.Y));
        events.AddRange(Tap(goButton, GoAt));
        return new Scribble(name, events);
    }

    private static List<PointerEvent> Tap(Vector2 at, float time) =>
    [
        new PointerEvent(time, PointerEventType.Down, at.X, at.Y),
        new PointerEvent(time + TapLength, PointerEventType.Up, at.X, at.Y),
    ];
}
