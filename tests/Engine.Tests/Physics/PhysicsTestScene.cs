/*
 * Gives the physics tests a small world without a display, and a component that writes down
 * collision and trigger callbacks. PhysicsTestScene owns a HeadlessRunner whose frame time equals
 * the fixed physics step, so a test can count steps exactly. Its helpers create an object, place
 * it and add the components, leaving the test to adjust them before it calls Step.
 * CallbackRecorder goes on an object that should listen, and is read after the steps have run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless runtime with helpers to put bodies and colliders in it and step it one physics step at a time.</summary>
internal sealed class PhysicsTestScene
{
    private readonly HeadlessRunner runner;

    public PhysicsTestScene(int seed = 1)
    {
        // Has to come before Physics is looked up, because Runtime reads through the runner. Any
        // other frame time would break the one step per frame that Step promises.
        runner = new HeadlessRunner(seed, Clock.DefaultFixedDeltaTime);
        Physics = PhysicsWorld.Of(Runtime);
    }

    public Runtime Runtime => runner.Runtime;

    public PhysicsWorld Physics { get; }

    public LogCapture Log => runner.Log;

    public GameObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// The body is dynamic with gravity on unless the test changes it. The default radius of 0.25
    /// is the height at which a ball rests on Floor.
    /// </summary>
    public Rigidbody Ball(string name, Vector3 position, float radius = 0.25f, float mass = 1f)
    {
        var obj = Object(name, position);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Without a Rigidbody the box is static; tests that need a moving one add the body to its
    /// GameObject themselves.
    /// </summary>
    public BoxCollider Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var obj = Object(name, center);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public BoxCollider Floor(float top = 0f) => Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>
    /// The object sits at the origin, so mesh coordinates are also scene coordinates until a test
    /// moves it. A null mesh is passed on as it is.
    /// </summary>
    public MeshCollider MeshWall(string name, Mesh mesh)
    {
        var obj = Object(name, Vector3.Zero);
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        return collider;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Step(int steps = 1) => runner.Frames(steps);
}

/// <summary>Records every physics callback its object receives, with the physics step it came in.</summary>
internal sealed class CallbackRecorder : Component,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    /// <summary>
    /// Kept in the order of arrival, so tests can check sequences as well as counts.
    /// </summary>
    public List<(string Kind, string Other, int Step)> Events { get; } = [];

    /// <summary>
    /// Filled together with EnterNormals, so the same index in both lists belongs to the same
    /// contact.
    /// </summary>
    public List<Vector3> EnterVelocities { get; } = [];

    public List<Vector3> EnterNormals { get; } = [];

    /// <summary>
    /// Leaving out the other name counts that kind of event for any partner.
    /// </summary>
    public int Count(string kind, string? other = null) => Events.Count(e => e.Kind == kind && (other == null || e.Other == other));

    public void OnCollisionEnter(Collision collision)
    {
        Add("ContactEnter", collision.GameObject.Name);
        EnterVelocities.Add(collision.RelativeVelocity);
        EnterNormals.Add(collision.Normal);
    }

    public void OnCollisionStay(Collision collision) => Add("ContactStay", collision.GameObject.Name);

    public void OnCollisionExit(Collision collision) => Add("ContactExit", collision.GameObject.Name);

    public void OnTriggerEnter(Collider other) => Add("TriggerEnter", other.GameObject.Name);

    public void OnTriggerStay(Collider other) => Add("TriggerStay", other.GameObject.Name);

    public void OnTriggerExit(Collider other) => Add("TriggerExit", other.GameObject.Name);

    /// <summary>
    /// The step number is read while the callback runs, so it names the step that raised the event,
    /// not the one in which a test looks at it.
    /// </summary>
    private void Add(string kind, string other) => Events.Add((kind, other, PhysicsWorld.Of(Runtime).StepCount));
}
