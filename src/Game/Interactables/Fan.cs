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
/// its mass). Its air particles are stretched to reach across the blow area.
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
        {
            blowArea.OnVolumeStayEvent += HandleBlowAreaTriggerStay;
            FitAirToBlowArea();
        }
        else
        {
            Log.Warning($"Fan '{GameObject.Path}' has no blow area; it pushes nothing.");
        }

        animator?.SetBool(OnParameter, isOn);

        // A fan that starts switched off leaves its particles as they are.
        if (isOn)
            blowParticles?.Play();
    }

    /// <summary>
    /// Makes the air particles reach the far end of the blow area and fill its width, so a level that stretches the
    /// area shows where the wind really blows.
    /// </summary>
    private void FitAirToBlowArea()
    {
        if (blowParticles == null || !blowArea!.TryGetComponent<BoxCollider>(out var box) || blowForce.LengthSquared() < 1e-12f)
            return;
        var direction = Vector3.Normalize(blowForce);
        var across = new Vector3(-direction.Y, direction.X, 0f);
        var area = box.Bounds;
        var extents = area.Extents;
        var reach = Vector3.Dot(area.Center - blowParticles.Transform.Position, direction) + Support(extents, direction);
        var meanSpeed = (blowParticles.startSpeed.X + blowParticles.startSpeed.Y) * 0.5f;
        if (!(reach > 0f) || !(meanSpeed > 0f))
            return;
        var lifetime = reach / meanSpeed;
        blowParticles.startLifetime = new Vector2(lifetime * 0.7f, lifetime);
        var radius = Support(extents, across) * 0.8f;
        if (blowParticles.shapeRadius > 0f)
            blowParticles.emissionRate *= radius / blowParticles.shapeRadius;
        blowParticles.shapeRadius = radius;
    }

    // How far a box with these half sizes reaches along a unit direction.
    private static float Support(Vector3 extents, Vector3 direction) =>
        (MathF.Abs(direction.X) * extents.X) + (MathF.Abs(direction.Y) * extents.Y) + (MathF.Abs(direction.Z) * extents.Z);

    private void HandleBlowAreaTriggerStay(Collider other)
    {
        if (!isOn || !LayerUtility.IsInLayerMask(other.GameObject, blowablesLayerMask))
            return;
        other.AttachedRigidbody?.AddForce(blowForce * Time.DeltaTime, ForceMode.Force);
    }
}
