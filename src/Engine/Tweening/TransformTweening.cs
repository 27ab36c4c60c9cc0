using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Shortcuts for the transform factories of <see cref="TweenRunner"/>, through the transform's runtime.</summary>
public static class TransformTweening
{
    /// <summary>Same as <see cref="TweenRunner.Move"/>: world position.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        transform.GameObject.Runtime.Tweens.Move(transform, to, duration);

    /// <summary>Same as <see cref="TweenRunner.MoveLocal"/>: local position.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        transform.GameObject.Runtime.Tweens.MoveLocal(transform, to, duration);

    /// <summary>Same as <see cref="TweenRunner.MovePath"/>: world position through waypoints.</summary>
    public static Tween TweenPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration) =>
        transform.GameObject.Runtime.Tweens.MovePath(transform, waypoints, duration);

    /// <summary>Same as <see cref="TweenRunner.MoveLocalPath"/>: local position through waypoints in the parent's space.</summary>
    public static Tween TweenLocalPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration) =>
        transform.GameObject.Runtime.Tweens.MoveLocalPath(transform, waypoints, duration);

    /// <summary>Same as <see cref="TweenRunner.Scale"/>: local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        transform.GameObject.Runtime.Tweens.Scale(transform, to, duration);

    /// <summary>Same as <see cref="TweenRunner.Rotate(Transform, Quaternion, float)"/>: world rotation.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        transform.GameObject.Runtime.Tweens.Rotate(transform, to, duration);

    /// <summary>Same as <see cref="TweenRunner.RotateLocal"/>: local rotation.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        transform.GameObject.Runtime.Tweens.RotateLocal(transform, to, duration);
}
