using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Creates tweens and advances every running one once per frame, in the tween phase (after coroutines, before late
/// updates), on the scaled game clock. Tweens advance in creation order; finished ones leave the list without
/// reordering the rest, and tweens created during the tween phase (by callbacks) start in the next frame.
/// Every factory returns the <see cref="Tween"/> handle with the default ease (<see cref="Easing.Default"/>), no delay,
/// one cycle; a duration of 0 or less ends the tween on its first step. Positions are world space unless the name says
/// Local (then they are in the parent's space). Main thread only.
/// <para>Transform tweens are tied to the transform's object. For values of other components (an audio source's volume,
/// a canvas group's opacity) use <see cref="To(Component, Func{float}, Action{float}, float, float)"/> so the tween
/// stops when the component goes.</para>
/// </summary>
public sealed class TweenRunner : IFrameUpdateSystem, IDestroyListenerSystem
{
    private readonly Runtime runtime;
    private readonly List<Tween> running = [];
    private readonly List<Tween> incoming = [];
    private bool ticking;

    internal TweenRunner(Runtime runtime) => this.runtime = runtime;

    /// <summary>The tween runner of <paramref name="runtime"/>, made on first use.</summary>
    public static TweenRunner Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(static r => new TweenRunner(r));
    }

    public Runtime Runtime => runtime;

    /// <summary>Tweens that are still active (playing, paused or waiting out a delay).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < running.Count; i++)
            {
                if (running[i].IsActive)
                    count++;
            }

            for (var i = 0; i < incoming.Count; i++)
            {
                if (incoming[i].IsActive)
                    count++;
            }

            return count;
        }
    }

    // ---- transforms ----

    /// <summary>Moves the world position from where it is when the tween starts to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new PositionTween(this, transform, to, duration, local: false));
    }

    /// <summary>Moves the local position (parent space) to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new PositionTween(this, transform, to, duration, local: true));
    }

    /// <summary>
    /// Moves the world position from where it is through <paramref name="waypoints"/> in order, along straight segments.
    /// The ease applies to the whole path by length: with a linear ease the speed is the same on every segment. When
    /// speed-based, the duration is the path length (first segment from the start position included) / speed.
    /// The waypoints are copied.
    /// </summary>
    public Tween MovePath(Transform transform, IReadOnlyList<Vector3> waypoints, float duration) =>
        AddPath(transform, waypoints, duration, local: false);

    /// <summary><see cref="MovePath"/> with the local position and waypoints in the parent's space.</summary>
    public Tween MoveLocalPath(Transform transform, IReadOnlyList<Vector3> waypoints, float duration) =>
        AddPath(transform, waypoints, duration, local: true);

    /// <summary>Tweens the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new ScaleTween(this, transform, to, duration));
    }

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shortest arc. Speed-based: degrees per second.</summary>
    public Tween Rotate(Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new RotationTween(this, transform, to, duration, local: false));
    }

    /// <summary>Turns the world rotation to Euler angles in degrees (Z, then X, then Y) along the shortest arc.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotate(transform, VectorMath.Euler(eulerDegrees), duration);

    /// <summary>Turns the local rotation to <paramref name="to"/> along the shortest arc.</summary>
    public Tween RotateLocal(Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new RotationTween(this, transform, to, duration, local: true));
    }

    // ---- values ----

    /// <summary>
    /// Tweens a float from what <paramref name="getter"/> returns when the tween starts to <paramref name="to"/>, writing
    /// each step through <paramref name="setter"/>. Untied: it runs until it ends or is killed (see <see cref="Tween.SetTarget(GameObject)"/>).
    /// </summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, getter, 0f, setter, to, duration));
    }

    /// <summary>A float tween tied to <paramref name="target"/>: destroying the object stops it quietly.</summary>
    public Tween To(GameObject target, Func<float> getter, Action<float> setter, float to, float duration) =>
        To(getter, setter, to, duration).SetTarget(target);

    /// <summary>A float tween tied to <paramref name="target"/>: destroying the component or its object stops it quietly.</summary>
    public Tween To(Component target, Func<float> getter, Action<float> setter, float to, float duration) =>
        To(getter, setter, to, duration).SetTarget(target);

    /// <summary>Tweens a vector from what <paramref name="getter"/> returns when the tween starts to <paramref name="to"/>.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Vector3Tween(this, getter, Vector3.Zero, setter, to, duration));
    }

    /// <summary>Tweens a float between two given values and hands each step's value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(new FloatTween(this, null, from, onValue, to, duration));
    }

    /// <summary>Tweens a vector between two given values and hands each step's value to <paramref name="onValue"/>.</summary>
    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(new Vector3Tween(this, null, from, onValue, to, duration));
    }

    // ---- stopping ----

    /// <summary>Kills every active tween tied to <paramref name="target"/> and returns how many; with <paramref name="complete"/> they jump to their ends first.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        var killed = KillIn(running, target, complete);
        return killed + KillIn(incoming, target, complete);
    }

    /// <summary>Kills every active tween; with <paramref name="complete"/> they jump to their ends first.</summary>
    public void KillAll(bool complete = false)
    {
        // Counts are taken first: tweens created by completion callbacks survive.
        var runningCount = running.Count;
        var incomingCount = incoming.Count;
        for (var i = 0; i < runningCount; i++)
            running[i].Kill(complete);
        for (var i = 0; i < incomingCount; i++)
            incoming[i].Kill(complete);
    }

    // ---- frame ----

    void IFrameUpdateSystem.FrameUpdate(float deltaTime) => Tick(deltaTime);

    void IDestroyListenerSystem.ObjectDestroyed(GameObject obj) => KillTweensOf(obj);

    internal void Tick(float deltaTime)
    {
        var unscaled = runtime.Clock.UnscaledDeltaTime;
        ticking = true;
        try
        {
            var count = running.Count;
            for (var i = 0; i < count; i++)
                running[i].Advance(deltaTime, unscaled);
        }
        finally
        {
            ticking = false;
        }

        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var tween = running[read];
            if (tween.IsActive)
                running[write++] = tween;
        }

        running.RemoveRange(write, running.Count - write);
        for (var i = 0; i < incoming.Count; i++)
        {
            if (incoming[i].IsActive)
                running.Add(incoming[i]);
        }

        incoming.Clear();
    }

    /// <summary>Called when an object is destroyed: its tweens stop quietly, without completion callbacks.</summary>
    internal void KillTweensOf(GameObject target)
    {
        DropIn(running, target);
        DropIn(incoming, target);
    }

    private static int KillIn(List<Tween> tweens, GameObject target, bool complete)
    {
        var killed = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive || !tween.IsTiedTo(target))
                continue;
            tween.Kill(complete);
            killed++;
        }

        return killed;
    }

    private static void DropIn(List<Tween> tweens, GameObject target)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].IsTiedTo(target))
                tweens[i].Drop();
        }
    }

    private Tween AddPath(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0)
            runtime.Log.Warning($"Path tween of '{transform.GameObject.Name}' has no waypoints; it ends where it starts.");
        return Add(new PathTween(this, transform, waypoints, duration, local));
    }

    private Tween Add(Tween tween)
    {
        (ticking ? incoming : running).Add(tween);
        return tween;
    }
}
