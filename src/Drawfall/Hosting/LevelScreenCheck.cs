using System.Globalization;
using System.Numerics;
using Characters;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Interactables;
using Level;
using Obstacles;
using Terrain;
using UI;

namespace Drawfall.Hosting;

/// <summary>
/// What a level shows at its first frame on the default 540 x 960 screen: no HUD element (Go button, HUD, hint,
/// counters, buttons) covers a piece the player must see or touch, nor a character; the finger hint starts clear of
/// the HUD and its trail runs clear of it; every tap target is at least <see cref="MinimumTapPixels"/> wide and high.
/// </summary>
public static class LevelScreenCheck
{
    public const float MinimumTapPixels = 40f;

    // Rectangles that share less than this (in pixels, either way) merely touch.
    private const float OverlapPixels = 2f;

    // A graphic this large is a backdrop or a panel, not a HUD element.
    private const float LargestHudShare = 0.25f;

    private const float VisibleAlpha = 0.05f;

    private const string SkeletonRoot = "Level";

    public static void Run(Runtime runtime, string levelID, string scene, List<ContentProblem> problems)
    {
        var camera = Camera.Main(runtime);
        if (camera == null)
            return;
        var pieces = Pieces(runtime).Select(p => (Object: p, Rect: ScreenRect(camera, p))).Where(p => p.Rect.Width > 0f).ToList();
        var hud = HudGraphics(runtime, pieces.Select(p => p.Object).ToList());
        var trails = runtime.FindAll<FingerHint>().SelectMany(f => f.trailDots).Where(d => d != null).Select(d => d.GameObject).ToHashSet();
        bool IsFinger(Graphic g) => g.GetComponentInParent<FingerHint>() != null || trails.Contains(g.GameObject);
        foreach (var graphic in hud.Where(g => !IsFinger(g)))
        {
            foreach (var (piece, rect) in pieces)
            {
                if (Overlaps(graphic.ScreenRect, rect) && CoversBoxes(camera, graphic.ScreenRect, piece))
                    problems.Add(new ContentProblem(scene, graphic.GameObject.Path, "", $"level {levelID}: '{graphic.GameObject.Path}' covers '{piece.Path}' at 540 x 960"));
            }
        }

        foreach (var finger in hud.Where(IsFinger))
        {
            foreach (var other in hud.Where(g => !IsFinger(g) && Overlaps(g.ScreenRect, finger.ScreenRect)).Take(1))
                problems.Add(new ContentProblem(scene, finger.GameObject.Path, "", $"level {levelID}: the finger hint starts under '{other.GameObject.Path}' at 540 x 960"));
        }

        // The trail shows the whole stroke the finger asks for, so no dot of it may hide under the HUD either.
        foreach (var finger in runtime.FindAll<FingerHint>().Where(f => f.IsActiveAndEnabled))
        {
            var dots = finger.trailDots.Where(d => d != null).Select(d => d.ScreenRect).ToList();
            var widget = finger.Transform.Parent?.GameObject;
            var under = hud.Where(g => !IsFinger(g) && (widget == null || !IsWithin(g.GameObject, widget)) && dots.Any(d => Overlaps(g.ScreenRect, d))).ToList();
            foreach (var other in under.Where(g => !under.Exists(o => o != g && IsWithin(g.GameObject, o.GameObject))))
                problems.Add(new ContentProblem(scene, finger.GameObject.Path, "", $"level {levelID}: the finger hint's trail runs under '{other.GameObject.Path}' at 540 x 960"));
        }

        foreach (var (piece, rect) in pieces.Where(p => IsTapTarget(p.Object)))
        {
            var (length, thickness) = TapSize(camera, piece, rect);
            if (MathF.Min(length, thickness) < MinimumTapPixels)
                problems.Add(new ContentProblem(scene, piece.Path, "", string.Create(CultureInfo.InvariantCulture, $"level {levelID}: tap target '{piece.Path}' is {length:0} x {thickness:0} px at 540 x 960 (at least {MinimumTapPixels:0} each way)")));
        }
    }

    /// <summary>Everything a player must see or touch: characters, the goal, hazards, switches, doors, fans, cannons, tubes, crates, placed walls.</summary>
    private static List<GameObject> Pieces(Runtime runtime)
    {
        var pieces = new List<GameObject>();
        pieces.AddRange(runtime.FindAll<CharacterSphere>().Select(c => c.GameObject));
        pieces.AddRange(runtime.FindAll<Goal>().Select(g => g.GameObject));
        pieces.AddRange(runtime.FindAll<Obstacle>().Select(o => o.GameObject));
        pieces.AddRange(runtime.FindAll<Door>().Select(d => d.GameObject));
        pieces.AddRange(runtime.FindAll<Fan>().Select(f => f.GameObject));
        pieces.AddRange(runtime.FindAll<Shooter>().Select(s => s.GameObject));
        pieces.AddRange(runtime.FindAll<PressableWall>().Select(w => w.GameObject));
        pieces.AddRange(runtime.FindAll<TubeBody>().Select(t => t.GameObject));
        pieces.AddRange(runtime.FindAll<DestructibleTerrain>().Select(t => t.GameObject));
        // The level's own blocks steer the crowd, so they count too (not the skeleton's frame, board and kill zone).
        pieces.AddRange(runtime.FindAll<Collider>()
            .Where(c => c.Enabled && !c.IsTrigger && c.GameObject.Scene == runtime.ActiveScene && !IsSkeleton(c.GameObject)
                && c.GetComponentInParent<DrawSurfaceBase>() == null && c.GetComponentInParent<Goal>() == null)
            .Select(c => c.GameObject));
        return [.. pieces.Distinct()];
    }

    /// <summary>
    /// The sides of what a finger can hit on the screen: a box along its own (maybe tilted) axes, so a tilted thin
    /// hatch counts as thin; other colliders by their screen rectangle.
    /// </summary>
    private static (float Length, float Thickness) TapSize(Camera camera, GameObject piece, Rect rect)
    {
        var box = piece.GetComponents<BoxCollider>().FirstOrDefault(b => b.Enabled && !b.IsTrigger);
        if (box == null)
            return (MathF.Max(rect.Width, rect.Height), MathF.Min(rect.Width, rect.Height));
        var m = piece.Transform.LocalToWorld;
        Vector2 At(Vector3 local)
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(box.Center + (local * box.Size * 0.5f), m));
            return new Vector2(p.X, p.Y);
        }

        var origin = At(new Vector3(-1f, -1f, 0f));
        var alongX = Vector2.Distance(origin, At(new Vector3(1f, -1f, 0f)));
        var alongY = Vector2.Distance(origin, At(new Vector3(-1f, 1f, 0f)));
        return (MathF.Max(alongX, alongY), MathF.Min(alongX, alongY));
    }

    /// <summary>The shared skeleton's objects (camera, frame, kill zone, pachinko board) all sit under its root.</summary>
    private static bool IsSkeleton(GameObject gameObject)
    {
        var root = gameObject.Transform;
        while (root.Parent != null)
            root = root.Parent;
        return root.GameObject.Name == SkeletonRoot;
    }

    private static bool IsTapTarget(GameObject piece) =>
        piece.GetComponent<Door>() != null || piece.GetComponent<Fan>() != null
        || piece.GetComponent<Shooter>() != null || piece.GetComponent<PressableWall>() != null;

    /// <summary>The visible screen-overlay graphics that are not part of a piece (a cannon's own label belongs to the cannon).</summary>
    private static List<Graphic> HudGraphics(Runtime runtime, List<GameObject> pieces)
    {
        var screenArea = (float)runtime.Screen.Width * runtime.Screen.Height;
        return [.. runtime.FindAll<Graphic>().Where(g =>
            g.IsActiveAndEnabled
            && g.GameObject.Scene == runtime.ActiveScene
            && g.DrawColor.A > VisibleAlpha
            && g.ScreenRect.Width * g.ScreenRect.Height < LargestHudShare * screenArea
            && !pieces.Any(p => IsWithin(g.GameObject, p)))];
    }

    internal static bool IsWithin(GameObject child, GameObject ancestor)
    {
        for (var t = child.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == ancestor)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Whether the rectangle really covers the piece's solid boxes, seen along their own (maybe tilted) sides rather
    /// than by the box around them; a piece without boxes is judged by its rectangle alone.
    /// </summary>
    private static bool CoversBoxes(Camera camera, Rect rect, GameObject piece)
    {
        var all = piece.GetComponents<BoxCollider>().Where(b => b.Enabled).ToList();
        var boxes = all.Any(b => !b.IsTrigger) ? all.Where(b => !b.IsTrigger).ToList() : all;
        if (boxes.Count == 0 || piece.GetComponent<Goal>() != null)
            return true;
        var corners = new[] { rect.Min, new Vector2(rect.XMax, rect.Y), rect.Max, new Vector2(rect.X, rect.YMax) };
        return boxes.Any(box => SeparatedByNoAxis(corners, BoxCorners(camera, piece, box)));
    }

    private static Vector2[] BoxCorners(Camera camera, GameObject piece, BoxCollider box)
    {
        var m = piece.Transform.LocalToWorld;
        return [.. new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) }.Select(c =>
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(box.Center + (new Vector3(c.Item1, c.Item2, 0f) * box.Size * 0.5f), m));
            return new Vector2(p.X, p.Y);
        })];
    }

    /// <summary>Two convex quads overlap by more than <see cref="OverlapPixels"/> along every side's normal.</summary>
    private static bool SeparatedByNoAxis(Vector2[] a, Vector2[] b)
    {
        foreach (var quad in new[] { a, b })
        {
            for (var i = 0; i < quad.Length; i++)
            {
                var edge = quad[(i + 1) % quad.Length] - quad[i];
                if (edge.LengthSquared() < 1e-6f)
                    continue;
                var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                var (aMin, aMax) = Project(a, axis);
                var (bMin, bMax) = Project(b, axis);
                if (MathF.Min(aMax, bMax) - MathF.Max(aMin, bMin) <= OverlapPixels)
                    return false;
            }
        }

        return true;
    }

    private static (float Min, float Max) Project(Vector2[] quad, Vector2 axis)
    {
        var values = quad.Select(p => Vector2.Dot(p, axis)).ToList();
        return (values.Min(), values.Max());
    }

    private static bool Overlaps(Rect a, Rect b)
    {
        var overlap = a.Intersect(b);
        return overlap.Width > OverlapPixels && overlap.Height > OverlapPixels;
    }

    /// <summary>The piece's solid colliders (its own, not those of its children), as seen on the screen; a piece with only triggers uses those.</summary>
    private static Rect ScreenRect(Camera camera, GameObject piece)
    {
        var colliders = piece.GetComponents<Collider>().Where(c => c.Enabled).ToList();
        var solid = colliders.Where(c => !c.IsTrigger).ToList();
        var shown = solid.Count > 0 ? solid : colliders;
        if (piece.GetComponent<Goal>() != null)
            shown = [.. piece.GetComponentsInChildren<Collider>().Where(c => c.Enabled && !c.IsTrigger)];
        if (shown.Count == 0)
            return default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var bounds in shown.Select(c => c.Bounds))
        {
            foreach (var corner in new[] { bounds.Min, bounds.Max, new Vector3(bounds.Min.X, bounds.Max.Y, bounds.Min.Z), new Vector3(bounds.Max.X, bounds.Min.Y, bounds.Min.Z) })
            {
                var p = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        return Rect.FromMinMax(min, max);
    }
}
