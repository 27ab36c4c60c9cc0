using System.Numerics;
using Audio;
using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Level;

/// <summary>
/// A scoring slot at the foot of the pachinko board. Every collider entering its volume scores
/// <c>unitScore × scoreFactor</c> while the level is not yet won; a character entering also celebrates and sounds
/// (after the win too). A character lands and scores in a slot once: one resting in the slot, jostled in and out of
/// its volume by the pile, does not score again. The slot's lamp flashes when a character lands.
/// </summary>
public sealed class GoalPachingo : Component, ITriggerEnterHandler
{
    public int scoreFactor = 1;
    public AudioClipInfo? sfxClip;

    /// <summary>Optional lamp that flashes <see cref="litColor"/> when a character lands.</summary>
    public MeshRenderer? slotLight;

    public Color litColor = new(1f, 0.95f, 0.55f, 1f);

    public float lightFade = 0.7f;

    /// <summary>Where a character stuck on the board is put when it is counted as landed here (defaults to below the slot).</summary>
    public Transform? landingPoint;

    /// <summary>Where the slot's worth ("x3") is shown, so a board reads at a glance; none when unset.</summary>
    public Transform? factorLabelAnchor;

    [Inject]
    private AudioManager? audioManager;

    [Inject]
    private LevelScoreManager? levelScoreManager;

    [Inject]
    private LevelManager? levelManager;

    private readonly HashSet<CharacterSphere> landed = [];
    private Color unlitColor;
    private Tween? lightTween;

    /// <summary>Characters that landed here (the stuck-character rule counts into it too).</summary>
    public int Landings { get; private set; }

    public Vector3 LandingPosition => landingPoint != null ? landingPoint.Position : Transform.Position + new Vector3(0f, -0.6f, 0f);

    public void OnTriggerEnter(Collider other)
    {
        var character = other.GameObject.GetComponent<CharacterSphere>();
        if (character == null)
        {
            Score();
            return;
        }

        if (Land(character))
            Score();
    }

    /// <summary>
    /// A character counted as landed here: celebrates, sounds and lights the lamp (the score is the entry's). False,
    /// doing nothing, when it has landed here before.
    /// </summary>
    public bool Land(CharacterSphere character)
    {
        if (!landed.Add(character))
            return false;
        Landings++;
        character.DoWinSequence();
        audioManager?.PlayAudioClip(sfxClip);
        Flash();
        return true;
    }

    /// <summary>One entry's points, unless the level is already won.</summary>
    public void Score()
    {
        if (levelManager == null || levelManager.IsVictory || levelScoreManager == null)
            return;
        var points = levelScoreManager.GetUnitScore() * scoreFactor;
        levelScoreManager.SumScore(points, Transform.Position);
    }

    protected override void Awake()
    {
        if (slotLight != null)
            unlitColor = slotLight.Material.color;
    }

    protected override void Start()
    {
        if (factorLabelAnchor != null)
            levelScoreManager?.ShowSlotWorth(factorLabelAnchor, scoreFactor);
    }

    private void Flash()
    {
        if (slotLight == null)
            return;
        lightTween?.Kill();
        var material = slotLight.Material;
        material.color = litColor;
        var lit = litColor;
        var unlit = unlitColor;
        lightTween = Runtime.Tweens.Value(0f, 1f, lightFade, t => material.color = Mix(lit, unlit, t)).SetTarget(this).SetEase(Ease.InQuad);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
