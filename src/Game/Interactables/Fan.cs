using System.Numerics;
using Audio;
using Engine.Animation;
using Engine.Core;
using Engine.Injection;
using Engine.Particles;
using Engine.Physics;
using Utilities;

namespace Interactables;

/// <summary>
/// A tap-able fan that pushes the bodies inside its blow area while it is on. <see cref="blowForce"/> is given in
/// the fan's own axes and turned into world axes once, when the fan starts; each physics step a body on a layer of
/// <see cref="blowablesLayerMask"/> inside the area gets the force blowForce × Δt (so its acceleration is that over
/// its mass).
/// </summary>
public sealed class Fan : Component, IInteractable
{
    public const string OnParameter = "On";

    public Vector3 blowForce = new(0, 1, 0);
    public bool isOn = true;
    public LayerMask blowablesLayerMask;
    public ColliderEventsUtility? blowArea;
    public ParticleSystem? blowParticles;
    public Animator? animator;
    public AudioClipInfo? sfxClip;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    public event Action<IInteractable>? OnInteracted;

    public void Interact()
    {
        var wasOn = isOn;
        isOn = !isOn;
        if (wasOn)
            blowParticles?.Stop();
        else
            blowParticles?.Play();
        animator?.SetBool(OnParameter, isOn);
        OnInteracted?.Invoke(this);
        audioManager?.PlayAudioClip(sfxClip);
    }

    protected override void Start()
    {
        blowForce = Vector3.Transform(blowForce, Transform.Rotation);
        if (blowArea != null)
            blowArea.OnVolumeStayEvent += HandleBlowAreaTriggerStay;
        else
            Log.Warning($"Fan '{GameObject.Path}' has no blow area; it pushes nothing.");
        animator?.SetBool(OnParameter, isOn);

        // A fan that starts switched off leaves its particles as they are.
        if (isOn)
            blowParticles?.Play();
    }

    private void HandleBlowAreaTriggerStay(Collider other)
    {
        if (!isOn || !LayerUtility.IsInLayerMask(other.GameObject, blowablesLayerMask))
            return;
        other.AttachedRigidbody?.AddForce(blowForce * Time.DeltaTime, ForceMode.Force);
    }
}
