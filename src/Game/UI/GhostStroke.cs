using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Level;

namespace UI;

/// <summary>
/// Draws a level's stored solution as a faint ghost over the board for the player to trace: <see cref="dotsPerStroke"/>
/// copies of <see cref="dotTemplate"/> (a look only, no collider) laid along each stroke, shown one after another as
/// a moving pen would lay them in <see cref="strokeDuration"/> seconds per stroke, then held for
/// <see cref="pauseDuration"/> and drawn again. A tap is one larger dot that pulses in its turn, so levels won by
/// tapping (a wall to delete, a hatch, a fan, "Go") show what to press and in which order. It builds no wall and
/// touches nothing in the level.
/// </summary>
public sealed class GhostStroke : Component
{
    public Template? dotTemplate;
    public int dotsPerStroke = 28;
    public float strokeDuration = 1.4f;
    public float pauseDuration = 0.8f;

    /// <summary>World z of the ghost: in front of the board, behind nothing the player needs to see.</summary>
    public float depth = -1.2f;

    /// <summary>A tap's dot is this much larger than a stroke's.</summary>
    public float tapScale = 2.2f;

    private readonly List<GhostGesture> gestures = [];
    private float elapsed;

    public bool IsShowing => gestures.Count > 0;

    /// <summary>Lays the ghost of <paramref name="solution"/> over the board and starts drawing it.</summary>
    public void Show(StoredSolution solution)
    {
        Hide();
        var camera = Camera.Main(Runtime);
        if (camera == null || dotTemplate == null)
        {
            Log.Warning("The ghost stroke needs a main camera and a dot template.");
            return;
        }

        foreach (var pixels in solution.Gestures)
        {
            var tap = StoredSolution.IsTap(pixels);
            var dots = new List<GameObject>();
            for (var i = 0; i < (tap ? 1 : Math.Max(2, dotsPerStroke)); i++)
            {
                var dot = Runtime.Instantiate(dotTemplate, GameObject.Scene, Transform);
                if (dot == null)
                    break;
                var share = (float)i / (Math.Max(2, dotsPerStroke) - 1);
                dot.Transform.Position = BoardPoint(camera, Along(pixels, share));
                if (tap)
                    dot.Transform.LocalScale *= tapScale;
                dot.SetActive(false);
                dots.Add(dot);
            }

            gestures.Add(new GhostGesture(dots, tap, dots.Count > 0 ? dots[0].Transform.LocalScale : Vector3.One));
        }

        elapsed = 0f;
    }

    public void Hide()
    {
        foreach (var dot in gestures.SelectMany(g => g.Dots))
            Destroy(dot);
        gestures.Clear();
    }

    protected override void Update()
    {
        if (gestures.Count == 0)
            return;
        var cycle = (Math.Max(0.05f, strokeDuration) * gestures.Count) + Math.Max(0f, pauseDuration);
        elapsed = (elapsed + Time.DeltaTime) % cycle;
        var drawn = elapsed / Math.Max(0.05f, strokeDuration);
        for (var s = 0; s < gestures.Count; s++)
        {
            var progress = Math.Clamp(drawn - s, 0f, 1f);
            var (dots, isTap, restScale) = gestures[s];
            for (var i = 0; i < dots.Count; i++)
                dots[i].SetActive(drawn > s && (float)i / Math.Max(1, dots.Count - 1) <= progress);
            if (isTap && dots.Count > 0)
            {
                // Two quick pulses while it is this tap's turn, then it stays, like a drawn stroke.
                var pulse = progress < 1f ? MathF.Abs(MathF.Sin(progress * MathF.PI * 2f)) : 0f;
                dots[0].Transform.LocalScale = restScale * (1f + (0.45f * pulse));
            }
        }
    }

    protected override void OnDestroy() => gestures.Clear();

    /// <summary>
    /// The board point under a pixel of the reference screen the scripts are recorded on. An orthographic camera
    /// maps it as it would on that screen, so the ghost lies where the stroke won whatever the window's shape.
    /// </summary>
    private Vector3 BoardPoint(Camera camera, Vector2 pixel)
    {
        var viewport = new Vector2(pixel.X / StoredSolution.ReferenceWidth, pixel.Y / StoredSolution.ReferenceHeight);
        if (camera.orthographic)
        {
            const float aspect = (float)StoredSolution.ReferenceWidth / StoredSolution.ReferenceHeight;
            var size = Math.Max(1e-4f, camera.orthographicSize);
            var halfHeight = camera.minimumAspect > aspect ? size * camera.minimumAspect / aspect : size;
            var (right, up, _) = camera.Axes();
            var point = camera.Transform.Position + (right * (((viewport.X * 2f) - 1f) * halfHeight * aspect)) + (up * (((viewport.Y * 2f) - 1f) * halfHeight));
            return point with { Z = depth };
        }

        var ray = camera.ViewportPointToRay(viewport);
        var t = MathF.Abs(ray.Direction.Z) < 1e-6f ? 0f : (depth - ray.Origin.Z) / ray.Direction.Z;
        return ray.Origin + (ray.Direction * t);
    }

    /// <summary>The point a share of the way along a polyline, by length.</summary>
    private static Vector2 Along(IReadOnlyList<Vector2> points, float share)
    {
        var total = 0f;
        for (var i = 1; i < points.Count; i++)
            total += Vector2.Distance(points[i - 1], points[i]);
        var left = share * total;
        for (var i = 1; i < points.Count; i++)
        {
            var length = Vector2.Distance(points[i - 1], points[i]);
            if (left <= length && length > 0f)
                return Vector2.Lerp(points[i - 1], points[i], left / length);
            left -= length;
        }

        return points[^1];
    }

    /// <summary>The dots of one gesture of the solution; a tap's one dot pulses from its rest scale.</summary>
    private sealed record GhostGesture(List<GameObject> Dots, bool IsTap, Vector3 RestScale);
}
