using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayHitsTriggers;

    /// <summary>
    /// Casts a ray and returns the nearest hit within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Triggers are hit only when <see cref="QueriesHitTriggers"/> is set. A collider
    /// that contains the origin is not hit. Sees bodies where the last physics step (or registration) put them.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers)
    {
        hit = default;
        if (!origin.IsFinite() || !direction.IsFinite() || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        var length = direction.Length();
        if (length <= 1e-5f)
            return false;
        var dir = direction / length;
        Sync();
        rayMask = layerMask;
        rayHitsTriggers = QueriesHitTriggers;
        var o = origin.ToJitter();
        var d = dir.ToJitter();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
            return false;
        hit = new RaycastHit(shape.Collider, origin + (dir * lambda), normal.ToEngine(), lambda);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape
        && ((rayMask >> shape.Collider.RegisteredLayer) & 1) != 0
        && (rayHitsTriggers || !shape.Collider.RegisteredTrigger);

    // A ray that starts inside a shape reports it at distance 0 with no normal; skip it and look further.
    private bool RayPostFilter(DynamicTree.RayCastResult result) => !(result.Lambda <= 0f && result.Normal.LengthSquared() < 1e-12f);
}
