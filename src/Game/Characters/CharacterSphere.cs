using System.Numerics;
using Damageables;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Utilities;

namespace Characters;

/// <summary>
/// The player's character: dies when damaged, dies and freezes when it falls into a trap, and damages what it hits
/// on the pachinko board. A trapped character stays in the scene and can still be damaged (and dies again).
/// </summary>
public class CharacterSphere : Sphere, IDamageable, ICollisionEnterHandler
{
    public LayerMask pachinkoLayer;

    private Tween? trapTween;

    public event Action<CharacterSphere>? OnCharacterDied;

    public bool IsTrapped => trapTween != null;

    public virtual void ReceiveDamage()
    {
        OnCharacterDied?.Invoke(this);
        Destroy(GameObject);
    }

    public void EnterTrap(Vector3 targetTrapPoint)
    {
        OnCharacterDied?.Invoke(this);
        if (body != null)
            body.IsKinematic = true;
        trapTween = Runtime.Tweens.Move(Transform, targetTrapPoint, 1f).SetEase(Ease.Linear);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!LayerUtility.IsInLayerMask(other, pachinkoLayer))
            return;
        other.GetComponent<IDamageable>()?.ReceiveDamage();
    }
}
