using System.Collections;
using System.Globalization;
using System.Numerics;
using Audio;
using Engine.Animation;
using Engine.Core;
using Engine.Injection;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Utilities;

namespace Interactables;

/// <summary>
/// A cannon. Bodies on <see cref="loadablesMask"/> that roll into its trigger are swallowed (frozen, hidden and
/// stacked); a tap fires the stack, last in first out, one body every <see cref="shootInterval"/> seconds, each from
/// the cannon's position with <see cref="shootVelocity"/> (world axes). The counter label shows how many are loaded
/// and <see cref="triggerVisuals"/> wears <see cref="readyMaterial"/> while the cannon is loaded. For 0.4 seconds
/// after a shot the bodies shot last (at most five) cannot be swallowed again, so they can leave the trigger; this
/// holds for every loadable body, not only characters, so nothing is swallowed again the step after it was fired.
/// </summary>
public sealed class Shooter : Component, IInteractable, ITriggerStayHandler
{
    public const string ShootTrigger = "Shoot";
    public const string IdleTrigger = "Idle";

    /// <summary>How long the characters shot last are safe from being swallowed again.</summary>
    public const float RecentShotGrace = 0.4f;

    /// <summary>How many of the characters shot last are kept safe.</summary>
    public const int RecentShotCount = 5;

    public Vector3 shootVelocity = new(5, 5, 0);
    public LayerMask loadablesMask;
    public float shootCooldown = 1.2f;
    public float shootInterval = 0.15f;
    public MeshRenderer? triggerVisuals;
    public Material? readyMaterial;
    public Animator? cannonAnimator;
    public Text? cannonAmmoCounter;
    public ParticleSystem? cannonParticle;
    public AudioClipInfo? sfxShootClip;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    private readonly Stack<Rigidbody> loadedBodies = new();
    private Queue<Rigidbody> pachisHash = new();
    private ShooterState state = ShooterState.idle;
    private Material? defaultMaterial;
    private float lastShootTime;

    public enum ShooterState
    {
        idle = 0,
        loaded = 1,
        shooting = 2,
    }

    public event Action<IInteractable>? OnInteracted;

    public ShooterState State => state;

    public int LoadedCount => loadedBodies.Count;

    public IReadOnlyCollection<Rigidbody> LoadedBodies => loadedBodies;

    /// <summary>The bodies shot most recently (at most five, oldest first), safe from being swallowed for a moment.</summary>
    public IReadOnlyCollection<Rigidbody> RecentlyShot => pachisHash;

    /// <summary>Game-clock time of the latest shot (0 before the first).</summary>
    public float LastShootTime => lastShootTime;

    public void Interact()
    {
        StartCoroutine(ShootingRoutine());
        OnInteracted?.Invoke(this);
    }

    public void SetState(ShooterState s)
    {
        if (s == state)
            return;
        state = s;
        if (triggerVisuals == null)
            return;
        if (s == ShooterState.loaded)
            triggerVisuals.SharedMaterial = readyMaterial;
        else if (s == ShooterState.idle)
            triggerVisuals.SharedMaterial = defaultMaterial;
    }

    public void OnTriggerStay(Collider other)
    {
        var obj = other.GameObject;
        if (!LayerUtility.IsInLayerMask(obj, loadablesMask))
            return;
        var body = obj.GetComponent<Rigidbody>();
        if (body == null || pachisHash.Contains(body))
            return;
        cannonAnimator?.SetTrigger(ShootTrigger);
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        obj.SetActive(false);
        loadedBodies.Push(body);
        ShowCount();
        SetState(ShooterState.loaded);
    }

    protected override void Awake() => defaultMaterial = triggerVisuals?.SharedMaterial;

    // The grace decides what the trigger swallows in the physics step, so it ends on a step too.
    protected override void FixedUpdate()
    {
        if (Time.Time > lastShootTime + RecentShotGrace && pachisHash.Count > 0)
            pachisHash = new Queue<Rigidbody>();
    }

    private IEnumerator ShootingRoutine()
    {
        if (state != ShooterState.shooting)
            state = ShooterState.shooting;
        while (true)
        {
            var body = PopLoadedBody();
            if (body == null)
            {
                cannonAnimator?.SetTrigger(IdleTrigger);
                yield return new WaitForSeconds(shootCooldown);
                SetState(ShooterState.idle);
                yield break;
            }

            Fire(body);
            yield return new WaitForSeconds(shootInterval);
        }
    }

    /// <summary>The body on top of the stack; bodies destroyed while they were loaded are dropped.</summary>
    private Rigidbody? PopLoadedBody()
    {
        while (loadedBodies.Count > 0)
        {
            var body = loadedBodies.Pop();
            if (!body.IsDestroyed)
                return body;
        }

        return null;
    }

    private void Fire(Rigidbody body)
    {
        cannonAnimator?.SetTrigger(ShootTrigger);
        cannonParticle?.Play();
        pachisHash.Enqueue(body);
        if (pachisHash.Count > RecentShotCount)
            pachisHash.Dequeue();

        lastShootTime = Time.Time;
        body.Transform.Position = Transform.Position;
        body.IsKinematic = false;
        body.Velocity = shootVelocity;
        body.GameObject.SetActive(true);
        ShowCount();
        audioManager?.PlayAudioClip(sfxShootClip);
    }

    private void ShowCount()
    {
        if (cannonAmmoCounter != null)
            cannonAmmoCounter.text = loadedBodies.Count.ToString(CultureInfo.InvariantCulture);
    }
}
