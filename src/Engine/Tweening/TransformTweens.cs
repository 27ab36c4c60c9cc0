using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Moves a transform's world or local position in a straight line.</summary>
internal sealed class PositionTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 to;
    private readonly bool local;
    private Vector3 from;

    public PositionTween(TweenRunner runner, Transform transform, Vector3 to, float duration, bool local)
        : base(runner, duration)
    {
        this.transform = transform;
        this.to = to;
        this.local = local;
        SetTarget(transform.GameObject);
    }

    private protected override string Kind => local ? "MoveLocal" : "Move";

    private protected override float Distance => Vector3.Distance(from, to);

    private protected override void Begin() => from = local ? transform.LocalPosition : transform.Position;

    private protected override void Apply(float eased)
    {
        var position = TweenMath.Lerp(from, to, eased);
        if (local)
            transform.LocalPosition = position;
        else
            transform.Position = position;
    }
}

/// <summary>Scales a transform (local scale).</summary>
internal sealed class ScaleTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 to;
    private Vector3 from;

    public ScaleTween(TweenRunner runner, Transform transform, Vector3 to, float duration)
        : base(runner, duration)
    {
        this.transform = transform;
        this.to = to;
        SetTarget(transform.GameObject);
    }

    private protected override string Kind => "Scale";

    private protected override float Distance => Vector3.Distance(from, to);

    private protected override void Begin() => from = transform.LocalScale;

    private protected override void Apply(float eased) => transform.LocalScale = TweenMath.Lerp(from, to, eased);
}

/// <summary>Turns a transform's world or local rotation along the shortest arc (spherical interpolation).</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform transform;
    private readonly Quaternion to;
    private readonly bool local;
    private Quaternion from;

    public RotationTween(TweenRunner runner, Transform transform, Quaternion to, float duration, bool local)
        : base(runner, duration)
    {
        this.transform = transform;
        this.to = Quaternion.Normalize(to);
        this.local = local;
        SetTarget(transform.GameObject);
    }

    private protected override string Kind => local ? "RotateLocal" : "Rotate";

    /// <summary>Degrees between the start and end rotation.</summary>
    private protected override float Distance
    {
        get
        {
            var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
            return 2f * MathF.Acos(dot) * VectorMath.Rad2Deg;
        }
    }

    private protected override void Begin() => from = local ? transform.LocalRotation : transform.Rotation;

    private protected override void Apply(float eased)
    {
        // Slerp is only close at the ends; the end pose must be exact.
        var rotation = eased == 1f ? to : eased == 0f ? from : Quaternion.Slerp(from, to, eased);
        if (local)
            transform.LocalRotation = rotation;
        else
            transform.Rotation = rotation;
    }
}

/// <summary>
/// Moves a transform from where it is through a list of waypoints along straight segments. The eased progress is a
/// share of the whole path's length, so a linear ease moves at one speed over every segment.
/// </summary>
internal sealed class PathTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;

    // points[0] is the start position, read when the tween starts; the waypoints follow.
    private readonly Vector3[] points;

    // cumulative[i] is the path length from points[0] to points[i].
    private readonly float[] cumulative;

    public PathTween(TweenRunner runner, Transform transform, IReadOnlyList<Vector3> waypoints, float duration, bool local)
        : base(runner, duration)
    {
        this.transform = transform;
        this.local = local;
        points = new Vector3[waypoints.Count + 1];
        for (var i = 0; i < waypoints.Count; i++)
            points[i + 1] = waypoints[i];
        cumulative = new float[points.Length];
        SetTarget(transform.GameObject);
    }

    private protected override string Kind => local ? "MoveLocalPath" : "MovePath";

    private protected override float Distance => cumulative[^1];

    private protected override void Begin()
    {
        points[0] = local ? transform.LocalPosition : transform.Position;
        for (var i = 1; i < points.Length; i++)
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    private protected override void Apply(float eased)
    {
        var position = PointAt(eased);
        if (local)
            transform.LocalPosition = position;
        else
            transform.Position = position;
    }

    private Vector3 PointAt(float eased)
    {
        // Overshooting eases stop at the path's ends: there is no straight line to extend past a corner.
        if (eased >= 1f)
            return points[^1];
        if (eased <= 0f)
            return points[0];
        var distance = eased * cumulative[^1];
        for (var i = 1; i < points.Length; i++)
        {
            if (distance > cumulative[i])
                continue;
            var length = cumulative[i] - cumulative[i - 1];
            if (length <= 0f)
                return points[i];
            return TweenMath.Lerp(points[i - 1], points[i], (distance - cumulative[i - 1]) / length);
        }

        return points[^1];
    }
}
