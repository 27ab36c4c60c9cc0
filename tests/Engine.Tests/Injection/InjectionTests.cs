/*
 * Checks how bindings get from installers and containers into components marked with Inject, and
 * what a missing binding does to a scene load. Scenes are registered as callbacks that build
 * objects; LoadSceneNow runs one, and its result tells whether the scene was accepted. The probes
 * are caught in locals inside those callbacks and examined after the load. Bindings come from an
 * installer in the scene, from the project context or from an extra action passed to the load, and
 * a scene's container falls back to the project's.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;

namespace Engine.Tests.Injection;

public sealed class InjectionTests
{
    public sealed class Service
    {
        public string Name = "service";
    }

    public sealed class LevelInfo
    {
        public string Id = "";
    }

    private sealed class NeedsService : Component
    {
        [Inject]
        public Service? service;

        [Inject(Optional = true)]
        public LevelInfo? level;

        public Service? FromMethod;
        /// <summary>
        /// Stays false if Construct runs before the field is filled, so a test can tell the order
        /// of the two.
        /// </summary>
        public bool FieldSetBeforeMethod;

        [Inject]
        private void Construct(Service s)
        {
            FromMethod = s;
            FieldSetBeforeMethod = service != null;
        }
    }

    private sealed class OptionalOnly : Component
    {
        [Inject(Optional = true)]
        public LevelInfo? level;
    }

    private sealed class ServiceInstaller : Installer
    {
        public Service Service = new();

        public override void InstallBindings() => Container.Bind(Service);
    }

    public enum Setup
    {
        SceneInstaller,
        ProjectContext,
        ExtraBindings,
        Template,
        Missing,
    }

    [Theory]
    [InlineData(Setup.SceneInstaller, true, false)]
    [InlineData(Setup.ProjectContext, true, false)]
    [InlineData(Setup.ExtraBindings, true, true)]
    [InlineData(Setup.Template, true, false)]
    [InlineData(Setup.Missing, false, false)]
    public void Bindings_reach_components_or_the_load_is_refused(Setup setup, bool loads, bool expectLevel)
    {
        var runtime = new Runtime(1);
        var capture = new LogCapture();
        runtime.Log.AddSink(capture);
        var projectService = new Service { Name = "project" };
        if (setup == Setup.ProjectContext)
            runtime.BuildProjectContext(scene => scene.CreateObject("Installers").AddComponent(new ServiceInstaller { Service = projectService }));

        NeedsService? probe = null;
        runtime.Scenes.Register("S", scene =>
        {
            // ExtraBindings needs the installer as well: the extra action binds just LevelInfo,
            // and Service is required.
            if (setup is Setup.SceneInstaller or Setup.ExtraBindings or Setup.Template)
                scene.CreateObject("Context").AddComponent(new ServiceInstaller());
            // The Template case loads a scene without a probe. Its probe is instantiated after the
            // load and must still get the Service that the scene's installer bound.
            if (setup != Setup.Template)
                probe = (NeedsService)scene.CreateObject("Probe").AddComponent(new NeedsService());
        });

        Action<DiContainer>? extra = setup == Setup.ExtraBindings ? c => c.Bind(new LevelInfo { Id = "L1" }) : null;
        Assert.Equal(loads, runtime.LoadSceneNow("S", extra));

        if (setup == Setup.Template)
        {
            var template = Template.FromFunction("Probe", (scene, parent) =>
            {
                var obj = scene.CreateObject("Probe", parent);
                obj.AddComponent(new NeedsService());
                return obj;
            });
            probe = runtime.Instantiate(template)!.GetComponent<NeedsService>();
        }

        if (!loads)
        {
            // Both the field and Construct lack a Service, yet a single error is expected, and it
            // has to name the component's field and the scene.
            var error = Assert.Single(capture.Messages(LogLevel.Error));
            Assert.Contains("NeedsService.service", error, StringComparison.Ordinal);
            Assert.Contains("Service", error, StringComparison.Ordinal);
            Assert.Contains("'S'", error, StringComparison.Ordinal);
            // The checks below need an injected probe, which a refused load does not give.
            return;
        }

        Assert.NotNull(probe!.service);
        Assert.Same(probe.service, probe.FromMethod);
        Assert.True(probe.FieldSetBeforeMethod);
        // Of the setups, only ExtraBindings offers a LevelInfo; in the other loads the optional
        // field stays null and does not stop them.
        Assert.Equal(expectLevel, probe.level != null);
        if (setup == Setup.ProjectContext)
            Assert.Same(projectService, probe.service);
    }

    [Fact]
    public void Optional_field_without_binding_stays_empty_and_inactive_objects_are_injected_too()
    {
        var runtime = new Runtime(1);
        OptionalOnly? optional = null;
        NeedsService? hidden = null;
        runtime.Scenes.Register("S", scene =>
        {
            scene.CreateObject("Context").AddComponent(new ServiceInstaller());
            optional = (OptionalOnly)scene.CreateObject("A").AddComponent(new OptionalOnly());
            var inactive = scene.CreateObject("Hidden");
            // Made inactive before the component is added, so getting the Service cannot depend on
            // the probe waking.
            inactive.SetActive(false);
            hidden = (NeedsService)inactive.AddComponent(new NeedsService());
        });
        Assert.True(runtime.LoadSceneNow("S"));
        Assert.Null(optional!.level);
        Assert.NotNull(hidden!.service);
    }

    [Fact]
    public void A_scene_container_falls_back_to_the_project_container_but_not_the_other_way()
    {
        var project = new DiContainer();
        var scene = new DiContainer(project, "Level");
        var service = new Service();
        project.Bind(service);
        scene.Bind(new LevelInfo());
        Assert.Same(service, scene.Resolve<Service>());
        // TryResolve gives null for a missing binding, and the project container does not look
        // into its child.
        Assert.Null(project.TryResolve<LevelInfo>());
    }

    [Fact]
    public void A_refused_scene_leaves_the_active_scene_in_place()
    {
        var runtime = new Runtime(1);
        runtime.Scenes.Register("Good", scene => scene.CreateObject("Keep"));
        // Nothing binds Service here, so the required field makes the load fail.
        runtime.Scenes.Register("Bad", scene => scene.CreateObject("Probe").AddComponent(new NeedsService()));
        Assert.True(runtime.LoadSceneNow("Good"));
        Assert.False(runtime.LoadSceneNow("Bad"));
        Assert.Equal("Good", runtime.ActiveScene.Name);
        Assert.NotNull(runtime.ActiveScene.Find("Keep"));
        // The probe built for the refused scene must not stay behind, not even among the inactive
        // objects.
        Assert.Empty(runtime.FindAll<NeedsService>(includeInactive: true));
    }
}
