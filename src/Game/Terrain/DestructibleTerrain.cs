using Damageables;
using Engine.Core;

namespace Terrain;

/// <summary>Scenery that a hit destroys.</summary>
public sealed class DestructibleTerrain : Component, IDamageable
{
    public void ReceiveDamage() => Destroy(GameObject);
}
