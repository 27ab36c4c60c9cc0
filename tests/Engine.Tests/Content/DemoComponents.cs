using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Tweening;

namespace Engine.Tests.Content;

/// <summary>A service the demo scene binds and injects: counts the beats it is told about.</summary>
public sealed class DemoService : Component
{
    public int Beats { get; private set; }

    public void Beat() => Beats++;
}

/// <summary>Binds the scene's <see cref="DemoService"/>.</summary>
public sealed class DemoInstaller : Installer
{
    public DemoService? service;

    public override void InstallBindings()
    {
        if (service != null)
            Container.Bind(service);
    }
}

/// <summary>
/// Exercises the engine without any game code: logs its lifecycle, beats the injected service from a coroutine
/// every <see cref="beatInterval"/> seconds, and tweens itself back and forth between two points.
/// </summary>
public sealed class DemoBehaviour : Component
{
    public float beatInterval = 0.5f;
    public Vector3 swingTo = new(2, 0, 0);
    public float swingDuration = 1f;

    [Inject]
    private DemoService? service;

    private int updates;

    protected internal override void Awake() => Log.Info($"Demo: {GameObject.Name} awake");

    protected internal override void OnEnable() => Log.Info($"Demo: {GameObject.Name} enabled");

    protected internal override void Start()
    {
        Log.Info($"Demo: {GameObject.Name} started");
        StartCoroutine(Beat());
        Runtime.Tweens.Move(Transform, swingTo, swingDuration).SetLoops(-1, Engine.Tweening.LoopType.Yoyo);
    }

    protected internal override void Update() => updates++;

    protected internal override void OnDestroy() => Log.Info($"Demo: {GameObject.Name} destroyed after {updates} updates");

    private IEnumerator Beat()
    {
        var wait = new WaitForSeconds(beatInterval);
        while (true)
        {
            yield return wait;
            service?.Beat();
            Log.Info($"Demo: beat {service?.Beats} at {Time.Time:0.00}s, x = {Transform.Position.X:0.00}");
        }
    }
}
