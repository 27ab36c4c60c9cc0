using System.Collections;

namespace Engine.Core;

/// <summary>
/// Base of every component. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at scene load: after every
/// component of the scene has been created, installed and injected).</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/> once, in the frame loop before the component's first fixed or frame update.</item>
/// <item>Every fixed step (0.02 s of game time): <see cref="FixedUpdate"/>, then the physics step and its callbacks.
/// Every frame: <see cref="Update"/>, then coroutines resume, tweens advance, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when it stops being enabled and active (also before it is destroyed).</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it (or its object) was destroyed, if it was awoken.</item>
/// </list>
/// All calls run on the main thread. An exception thrown by a call is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public Runtime Runtime => GameObject.Runtime;

    /// <summary>The game clock.</summary>
    public Clock Time => Runtime.Clock;

    public Logger Log => Runtime.Log;

    public GameRandom Random => Runtime.Random;

    public bool IsAttached => gameObject != null;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (gameObject == null || IsDestroyed || gameObject.IsConstructing)
                return;
            if (value && gameObject.ActiveInHierarchy)
                Runtime.Lifecycle.Activate(this);
            else if (!value)
                Runtime.Lifecycle.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && gameObject != null && gameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>True once the component (or its object) has been removed by an end-of-frame destroy.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsAwoken { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledState { get; set; }

    internal bool IsDestroyPending { get; set; }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => Runtime.Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(GameObject target) => Runtime.Destroy(target);

    /// <summary>Destroys a component at the end of this frame.</summary>
    public void Destroy(Component target) => Runtime.Destroy(target);

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal void Attach(GameObject owner)
    {
        if (gameObject != null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.Name}'.");
        gameObject = owner;
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}
