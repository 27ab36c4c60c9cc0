using Characters;
using Engine.Core;
using Engine.Physics;
using Utilities;

namespace Obstacles;

/// <summary>Reacts to objects on <see cref="damagableLayer"/> that enter its trigger volume or begin a contact with it.</summary>
public abstract class Obstacle : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public LayerMask damagableLayer;
    public bool destroyOnDamage;

    public void OnTriggerEnter(Collider other) => Consider(other.GameObject);

    public void OnCollisionEnter(Collision collision) => Consider(collision.GameObject);

    protected abstract void ActivateObstacle(GameObject target);

    private void Consider(GameObject candidate)
    {
        if (!LayerUtility.IsInLayerMask(candidate, damagableLayer))
            return;
        // The character remembers what set it off, so a loss can say what took it.
        if (candidate.GetComponent<CharacterSphere>() is { } character)
            character.LastHazard = GameObject;
        ActivateObstacle(candidate);
    }
}
