/*
 * Runs small worlds on a Runtime at several frame deltas and checks in what order components hear
 * their calls. The probes of a test write labelled lines into one shared list, so the list keeps
 * the order across components, and AssertStartedFirst reads it after the frames have run. One test
 * has overlapping bodies in place before the first frame; the other adds a component from inside a
 * fixed step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Core;

/// <summary>No component hears a fixed update or a physics callback before its start call, whatever the frame delta.</summary>
public sealed class FrameOrderTests
{
    private sealed class Probe : Component, ITriggerEnterHandler, ITriggerStayHandler, ICollisionEnterHandler
    {
        public List<string> Trace = [];
        public string Label = "";
        public Action<Probe>? OnFixed;

        public void OnTriggerEnter(Collider other) => Trace.Add($"{Label}.trigger");

        public void OnTriggerStay(Collider other) => Trace.Add($"{Label}.stay");

        public void OnCollisionEnter(Collision collision) => Trace.Add($"{Label}.contact");

        protected internal override void Start() => Trace.Add($"{Label}.start");

        protected internal override void FixedUpdate()
        {
            Trace.Add($"{Label}.fixed");
            OnFixed?.Invoke(this);
        }
    }

    /// <summary>
    /// 1/60 s is shorter than a fixed step, so a first frame can hold none, while the longer deltas
    /// can put several steps in one frame, where a start has to fit between two of them.
    /// </summary>
    public static TheoryData<float> Deltas => [1f / 60f, 0.02f, 0.05f, 0.1f, 1f / 3f];

    /// <summary>
    /// The start line and the first line with the label's prefix must be the same entry. For
    /// ["a.fixed", "a.start"] the indexes are 1 and 0, so it fails. A missing start gives -1 and
    /// fails with the whole trace printed.
    /// </summary>
    private static void AssertStartedFirst(List<string> trace, string label)
    {
        var start = trace.IndexOf($"{label}.start");
        Assert.True(start >= 0, $"{label} never started: {string.Join(", ", trace)}");
        var first = trace.FindIndex(l => l.StartsWith(label + ".", StringComparison.Ordinal));
        Assert.Equal(start, first);
    }

    [Theory]
    [MemberData(nameof(Deltas))]
    public void Bodies_overlapping_at_load_hear_their_start_before_any_fixed_update_or_callback(float dt)
    {
        var runtime = new Runtime(1);
        var trace = new List<string>();
        runtime.Scenes.Register("Overlap", scene =>
        {
            var zone = scene.CreateObject("Zone");
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            zone.AddComponent(new Probe { Label = "zone", Trace = trace });
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(5, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            floor.AddComponent(new Probe { Label = "floor", Trace = trace });
            // The ball sits inside the trigger zone at x = 0. The rock at x = 5 reaches down to
            // 0.2 - 0.25 = -0.05, just under the floor's top at y = 0, so both overlaps exist
            // before the first step.
            foreach (var (name, x) in new[] { ("ball", 0f), ("rock", 5f) })
            {
                var ball = scene.CreateObject(name);
                ball.Transform.Position = new Vector3(x, 0.2f, 0);
                ball.AddComponent<SphereCollider>().Radius = 0.25f;
                ball.AddComponent<Rigidbody>();
                ball.AddComponent(new Probe { Label = name, Trace = trace });
            }
        });
        Assert.True(runtime.LoadSceneNow("Overlap"));

        // Two frames, because one of 1/60 s is too short to hold a step and no callback would be
        // heard.
        runtime.Frame(dt);
        runtime.Frame(dt);

        Assert.Contains("zone.trigger", trace);
        Assert.Contains("floor.contact", trace);
        foreach (var label in new[] { "zone", "floor", "ball", "rock" })
            AssertStartedFirst(trace, label);
    }

    [Theory]
    [MemberData(nameof(Deltas))]
    public void A_component_created_during_a_step_starts_before_the_next_step(float dt)
    {
        var runtime = new Runtime(1);
        var trace = new List<string>();
        var spawned = 0;
        var spawner = new Probe { Label = "spawner", Trace = trace };
        spawner.OnFixed = p =>
        {
            // The counter lets only the first step spawn; otherwise later steps would add more
            // children under the same label and the count at the end would not hold.
            if (spawned++ == 0)
                p.Runtime.CreateObject("child").AddComponent(new Probe { Label = "child", Trace = trace });
        };
        runtime.CreateObject("spawner").AddComponent(spawner);

        for (var i = 0; i < 3; i++)
            runtime.Frame(dt);

        AssertStartedFirst(trace, "spawner");
        AssertStartedFirst(trace, "child");
        // The child hears every step after the one that made it.
        var steps = trace.Count(l => l == "spawner.fixed");
        Assert.Equal(steps - 1, trace.Count(l => l == "child.fixed"));
    }
}
