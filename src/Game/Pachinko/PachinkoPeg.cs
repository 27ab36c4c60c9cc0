using Audio;
using Characters;
using Damageables;
using Engine.Animation;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Level;

namespace Pachinko;

/// <summary>
/// A peg of the pachinko board: every hit adds <see cref="pegScore"/> to the level score, bumps the peg and pings.
/// A character touching the peg hits it on every physics step of the contact (and once more when the contact
/// begins, through the character), so one resting on a peg keeps scoring until it moves on.
/// </summary>
public sealed class PachinkoPeg : Component, IDamageable, ICollisionStayHandler
{
    public const string PEG_TRIGGER = "PegTrigger";

    // Hits closer together than this are one lasting contact: the chain's note holds instead of climbing.
    private const float SameContactWindow = 0.1f;

    public Animator? pegAnimator;
    public float pegScore = 10f;
    public AudioClipInfo? sfxClip;

    [Inject]
    private AudioManager? audioManager;

    [Inject]
    private LevelScoreManager? scoreManager;

    private PegHitChain? chain;
    private float lastHitTime = float.NegativeInfinity;

    public void ReceiveDamage()
    {
        scoreManager?.SumScore(pegScore, Transform.Position);
        pegAnimator?.SetTrigger(PEG_TRIGGER);
        audioManager?.PlayAudioClipAtPitch(sfxClip, NextPitch());
    }

    public void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.GetComponent<CharacterSphere>() != null)
            ReceiveDamage();
    }

    protected override void Awake() => chain = GetComponentInParent<Pachingo>(includeInactive: true)?.Chain;

    private float NextPitch()
    {
        var now = Time.Time;
        var lasting = now - lastHitTime < SameContactWindow;
        lastHitTime = now;
        if (chain == null)
            return 1f;
        return lasting ? chain.CurrentPitch : chain.NextPitch(now);
    }
}
