using Damageables;
using Engine.Core;

namespace Obstacles;

/// <summary>Damages what sets it off; with <see cref="Obstacle.destroyOnDamage"/> it is gone after the first time.</summary>
public sealed class DamagingObstacle : Obstacle
{
    protected override void ActivateObstacle(GameObject target)
    {
        target.GetComponent<IDamageable>()?.ReceiveDamage();
        if (destroyOnDamage)
            Destroy(GameObject);
    }
}
