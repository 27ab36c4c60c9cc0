/*
 * Pins down the order of component calls over a component's life: install, inject, awake, enable,
 * start, fixed update, update, late update, disable and destroy. Probes append a labelled line per
 * call to a Trace, and the tests compare its lines with an expected list, clearing it between
 * phases where they look at one phase alone. The Trace reaches a probe either through the
 * container, bound by TraceInstaller during a scene load, or by hand when the object is created
 * directly on the runtime. OnUpdate lets a test act or throw in the middle of a frame.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class LifecycleTraceTests
{
    private sealed class Trace
    {
        public List<string> Lines { get; } = [];
    }

    /// <summary>
    /// The overrides use the trace without a null check, so a probe needs it injected or set by
    /// hand before it wakes.
    /// </summary>
    private sealed class Probe : Component
    {
        public string Label = "";

        [Inject]
        public Trace? trace;

        public Action<Probe>? OnUpdate;

        [Inject]
        public void Injected(Trace t) => t.Lines.Add($"{Label}.inject");

        protected internal override void Awake() => trace!.Lines.Add($"{Label}.awake");

        protected internal override void OnEnable() => trace!.Lines.Add($"{Label}.enable");

        protected internal override void Start() => trace!.Lines.Add($"{Label}.start");

        protected internal override void FixedUpdate() => trace!.Lines.Add($"{Label}.fixed");

        protected internal override void Update()
        {
            trace!.Lines.Add($"{Label}.update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => trace!.Lines.Add($"{Label}.late");

        protected internal override void OnDisable() => trace!.Lines.Add($"{Label}.disable");

        protected internal override void OnDestroy() => trace!.Lines.Add($"{Label}.destroy");
    }

    private sealed class TraceInstaller : Installer
    {
        /// <summary>
        /// Made together with the installer, so the test can read the same list that the container
        /// hands to the probes.
        /// </summary>
        public Trace Trace = new();

        public override void InstallBindings()
        {
            Trace.Lines.Add("install");
            Container.Bind(Trace);
        }
    }

    /// <summary>
    /// Its line marks where the systems run within a step: after the components' fixed updates.
    /// </summary>
    private sealed class StepProbe(Trace trace) : IFixedStepSystem
    {
        public void FixedStep(float deltaTime) => trace.Lines.Add("physics");
    }

    [Fact]
    public void Calls_follow_the_contract_across_load_frames_destroy_and_late_activation()
    {
        var runtime = new Runtime(1);
        var installer = default(TraceInstaller);
        Probe? a = null, b = null, late = null;
        runtime.Scenes.Register("Trace", scene =>
        {
            var root = scene.CreateObject("Root");
            installer = (TraceInstaller)root.AddComponent(new TraceInstaller());
            a = (Probe)scene.CreateObject("A").AddComponent(new Probe { Label = "a" });
            // b hangs under Root, which was created before A, yet the lists below have a first:
            // calls follow the order of adding, not the hierarchy.
            b = (Probe)scene.CreateObject("B", root.Transform).AddComponent(new Probe { Label = "b" });
            var hidden = scene.CreateObject("Late");
            // Switched off before the probe is added, so late is injected at load but neither
            // woken nor enabled until it is activated.
            hidden.SetActive(false);
            late = (Probe)hidden.AddComponent(new Probe { Label = "late" });
        });

        Assert.True(runtime.LoadSceneNow("Trace"));
        var trace = installer!.Trace;
        // Added after the load, since the trace does not exist until the scene callback has made
        // the installer.
        runtime.AddSystem(new StepProbe(trace));
        Assert.Equal(
            ["install", "a.inject", "b.inject", "late.inject", "a.awake", "b.awake", "a.enable", "b.enable"],
            trace.Lines);

        // First frame of 0.025 s holds one fixed step: start calls come first, then the step, then updates.
        trace.Lines.Clear();
        runtime.Frame(0.025f);
        Assert.Equal(["a.start", "b.start", "a.fixed", "b.fixed", "physics", "a.update", "b.update", "a.late", "b.late"], trace.Lines);

        // Second frame: b destroys a mid-frame; a still gets its late update, then disable and destroy at the end.
        trace.Lines.Clear();
        b!.OnUpdate = p => p.Destroy(a!.GameObject);
        runtime.Frame(0.02f);
        Assert.Equal(
            ["a.fixed", "b.fixed", "physics", "a.update", "b.update", "a.late", "b.late", "a.disable", "a.destroy"],
            trace.Lines);
        Assert.True(a!.IsDestroyed);
        Assert.True(a.GameObject.IsDestroyed);

        // Late activation: created and enable at once, start in the next frame before its first update.
        trace.Lines.Clear();
        // Cleared so that b does not ask to destroy a again in the next frame.
        b.OnUpdate = null;
        late!.GameObject.SetActive(true);
        Assert.Equal(["late.awake", "late.enable"], trace.Lines);
        trace.Lines.Clear();
        // No fixed or physics line is expected: 0.01 s plus the time left over from the two
        // earlier frames does not fill a step.
        runtime.Frame(0.01f);
        Assert.Equal(["late.start", "b.update", "late.update", "b.late", "late.late"], trace.Lines);

        // The destroyed component gets nothing more.
        Assert.DoesNotContain(trace.Lines, l => l.StartsWith("a.", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabling_and_reenabling_sends_disable_and_enable_but_no_second_awake_or_start()
    {
        var runtime = new Runtime(1);
        var trace = new Trace();
        runtime.ProjectContainer.Bind(trace);
        var obj = runtime.CreateObject("o");
        // The trace is bound, yet no p.inject line is expected: adding a component straight to the
        // runtime's object does not run its inject method, so the field is set by hand.
        var probe = new Probe { Label = "p", trace = trace };
        obj.AddComponent(probe);
        runtime.Frame(0.01f);
        probe.Enabled = false;
        // The probe is disabled during this frame, so the frame adds nothing to the list.
        runtime.Frame(0.01f);
        probe.Enabled = true;
        obj.SetActive(false);
        obj.SetActive(true);
        runtime.Frame(0.01f);
        Assert.Equal(
            ["p.awake", "p.enable", "p.start", "p.update", "p.late", "p.disable", "p.enable", "p.disable", "p.enable", "p.update", "p.late"],
            trace.Lines);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_still_run()
    {
        var runtime = new Runtime(1);
        var capture = new LogCapture();
        runtime.Log.AddSink(capture);
        var trace = new Trace();
        // bad is added first, so good.update shows that the loop went on after the throw. One
        // frame means one throw, hence the exception count of 1.
        var bad = new Probe { Label = "bad", trace = trace, OnUpdate = _ => throw new InvalidOperationException("boom") };
        var good = new Probe { Label = "good", trace = trace };
        runtime.CreateObject("bad").AddComponent(bad);
        runtime.CreateObject("good").AddComponent(good);
        runtime.Frame(0.01f);
        Assert.Contains("good.update", trace.Lines);
        Assert.Equal(1, runtime.ExceptionCount);
        Assert.Single(capture.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_disable_or_destroy_call()
    {
        var runtime = new Runtime(1);
        var trace = new Trace();
        var hidden = runtime.CreateObject("hidden");
        hidden.SetActive(false);
        var sleeper = new Probe { Label = "sleeper", trace = trace };
        hidden.AddComponent(sleeper);
        var woken = new Probe { Label = "woken", trace = trace };
        runtime.CreateObject("shown").AddComponent(woken);
        runtime.Frame(0.01f);

        // No frame runs after these two calls, so a destroy made outside a frame has to take
        // effect at once.
        runtime.Destroy(hidden);
        runtime.Destroy(woken.GameObject);

        Assert.True(sleeper.IsDestroyed);
        Assert.DoesNotContain(trace.Lines, l => l.StartsWith("sleeper.", StringComparison.Ordinal));
        Assert.Equal(["woken.disable", "woken.destroy"], trace.Lines.Where(l => l is "woken.disable" or "woken.destroy"));
    }
}
