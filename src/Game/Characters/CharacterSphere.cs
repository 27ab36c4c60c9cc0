using System.Numerics;
using Audio;
using Damageables;
using Engine.Animation;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Engine.Tweening;
using MetaGame;
using Utilities;

namespace Characters;

/// <summary>
/// The player's character: dies when damaged, dies and freezes when it falls into a trap, and damages what it hits
/// on the pachinko board. A trapped character stays in the scene and can still be damaged (and dies again).
/// Hard contacts make the shared impact sound; landing in a scoring slot plays its win pose.
/// </summary>
public class CharacterSphere : Sphere, IDamageable, ICollisionEnterHandler
{
    public const string WIN_TRIGGER_PREFIX = "WinAnimation_";

    /// <summary>Contacts whose relative speed squared is above this make the impact sound.</summary>
    public const float IMPACT_SOUND_SPEED_SQUARED = 3f;

    // The pose triggers by number, made once: a landing names its trigger without building a string.
    private static readonly string[] WinTriggers = [.. Enumerable.Range(0, 16).Select(k => WIN_TRIGGER_PREFIX + k.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    public LayerMask pachinkoLayer;

    public Animator? characterAnimator;

    public Collider? standUpCollider;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    [Inject(Optional = true)]
    private EquipablesManager? equipablesManager;

    public event Action<CharacterSphere>? OnCharacterDied;

    private Tween? trapTween;

    public bool IsTrapped => trapTween != null;

    /// <summary>The hazard that last set this character off (what killed it, once it died).</summary>
    public GameObject? LastHazard { get; set; }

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
        if (collision.RelativeVelocity.LengthSquared() > IMPACT_SOUND_SPEED_SQUARED)
            audioManager?.PlayPachiClip();
        var other = collision.GameObject;
        if (!LayerUtility.IsInLayerMask(other, pachinkoLayer))
            return;
        other.GetComponent<IDamageable>()?.ReceiveDamage();
    }

    /// <summary>
    /// The win pose, when the character lands in a scoring slot: the win animation of one of the equipped
    /// celebrations, picked at random (so a bought celebration shows here), the stand-up collider on, rotation frozen and
    /// the character turned to face −X.
    /// </summary>
    public void DoWinSequence()
    {
        var k = WinAnimationIndex();
        characterAnimator?.SetTrigger(k >= 0 && k < WinTriggers.Length ? WinTriggers[k] : WIN_TRIGGER_PREFIX + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (standUpCollider != null)
            standUpCollider.Enabled = true;
        if (body != null)
        {
            // The level keeps characters in the board's plane; the pose keeps those position locks.
            body.Constraints = (body.Constraints & RigidbodyConstraints.FreezePosition) | RigidbodyConstraints.FreezeRotation;
        }

        Transform.Rotation = VectorMath.Euler(0f, 270f, 0f);
    }

    // The animation of a random equipped celebration (pose 0 without the equipables service or any celebration).
    private int WinAnimationIndex()
    {
        var celebrations = equipablesManager?.GetEquiptedItemsOfType<EquipableDataCelebration>();
        return celebrations is { Count: > 0 } ? celebrations[Random.Range(0, celebrations.Count)].CelebrationAnimID : 0;
    }
}
