/*
 * Checks how scenes follow one another, using small scenes built in code instead of shipped ones.
 * FlowRig makes a project context holding the SceneLoader, its hidden loading canvas and an
 * OnUpdate driver, and registers a menu, a splash and a probe level. Tests hand loader calls to
 * the driver through InFrame, so that they run in the middle of a frame, then step on and look at
 * the active scene, the loading canvas and the log. LevelDataProbe shows which catalogue entry
 * reached the loaded level.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Progression;

namespace Game.Tests.UI;

/// <summary>Something for a test to run inside a frame's updates.</summary>
internal sealed class OnUpdate : Component
{
    public Action? Run { get; set; }

    protected override void Update()
    {
        // Cleared before the call, so the action runs once even if it throws, and an action that
        // sets Run again queues the new one for a later update.
        var run = Run;
        Run = null;
        run?.Invoke();
    }
}

/// <summary>A level component that takes the level's catalogue entry, as the level's own components do.</summary>
internal sealed class LevelDataProbe : Component
{
    /// <summary>
    /// Optional, so the probe can also be loaded directly with no level chosen, as the main menu
    /// test does.
    /// </summary>
    [Inject(Optional = true)]
    public LevelData? Level { get; set; }
}

/// <summary>Scene loader and splash in a runtime whose scenes are built in code: a project context with the loader and its loading screen.</summary>
internal sealed class FlowRig
{
    public FlowRig(float splashMinDuration = 1.2f)
    {
        Runtime = new Runtime(2);
        Runtime.Log.AddSink(Log);
        // The callback fills Loader and Driver, which are null until it has run; the assertion
        // stops a failed build from leaving them so.
        Assert.True(Runtime.BuildProjectContext(scene =>
        {
            var obj = scene.CreateObject("Progress");
            Loader = obj.AddComponent<SceneLoader>();
            var loading = scene.CreateObject("LoadingCanvas", obj.Transform);
            // Starts hidden, so that LoadingShown is true only once something has switched the
            // canvas on.
            loading.SetActive(false);
            Loader.loadingCanvas = loading.AddComponent<Canvas>();
            loading.AddComponent<CanvasGroup>();
            Driver = scene.CreateObject("Driver").AddComponent<OnUpdate>();
            Runtime.ProjectContainer.Bind(Loader);
        }));
        Runtime.Scenes.Register(SceneLoader.MAIN_MENU_SCENE, scene => scene.CreateObject("Menu"));
        // Splash is null until this scene is loaded. The duration is set as the scene is built,
        // before the splash gets its first frame.
        Runtime.Scenes.Register("Splash", scene =>
        {
            Splash = scene.CreateObject("Splash").AddComponent<SplashScreenManager>();
            Splash.splashMinDuration = splashMinDuration;
        });
        Runtime.Scenes.Register("Probe_Level", scene => scene.CreateObject("Probe").AddComponent<LevelDataProbe>());
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; } = new();

    public SceneLoader Loader { get; private set; } = null!;

    public OnUpdate Driver { get; private set; } = null!;

    public SplashScreenManager Splash { get; private set; } = null!;

    public bool LoadingShown => Loader.loadingCanvas!.GameObject.ActiveSelf;

    /// <summary>Runs <paramref name="call"/> inside the next frame's updates, as a button would.</summary>
    public void InFrame(Action call)
    {
        Driver.Run = call;
        Runtime.Frame(1f / 60f);
    }

    public void Frames(int count, float dt = HeadlessRunner.DefaultDelta) => HeadlessRunner.Run(Runtime, count, dt);
}

public sealed class SceneFlowTests
{
    /// <summary>
    /// Time counts from frame 1 and is scaled. At scale 1, frame 7 has 6 x 0.25 = 1.5 s and frame 8
    /// has 1.75 s. At 0.5, frame 13 has 12 x 0.125 = 1.5 s and frame 14 has 1.625 s. At 2, frame 4
    /// has 3 x 0.5 = 1.5 s and frame 5 has 2 s. These steps are exact in binary, so the test at
    /// exactly 1.5 s is free of rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(0.5f, 14)]
    [InlineData(2f, 5)]
    public void The_splash_hands_over_in_the_first_frame_past_its_minimum_game_time(float timeScale, int frameOfRequest)
    {
        // 0.25 s frames: the splash starts in frame 1, and one frame before the request exactly 1.5 s have passed
        // since then, which is not yet enough.
        var rig = new FlowRig(splashMinDuration: 1.5f);
        rig.Runtime.Clock.TimeScale = timeScale;
        Assert.True(rig.Runtime.LoadSceneNow("Splash"));

        rig.Frames(frameOfRequest - 1, 0.25f);
        Assert.Equal("Splash", rig.Runtime.ActiveScene.Name);
        rig.Frames(1, 0.25f);
        Assert.Equal(SceneLoader.MAIN_MENU_SCENE, rig.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void A_level_loads_behind_the_loading_screen_with_its_very_catalogue_entry()
    {
        var rig = new FlowRig();
        var level = new LevelData { LevelID = "probe", SceneName = "Probe_Level", LevelProgressInfo = new LevelProgressInfo(true) };
        var shownWhileLoading = false;

        rig.InFrame(() =>
        {
            rig.Loader.LoadLevel(level);
            // Read straight after the call, inside the same update: by the time InFrame returns
            // the scene has already changed, so a later look could not show that the canvas came
            // first.
            shownWhileLoading = rig.LoadingShown;
        });

        Assert.True(shownWhileLoading);
        Assert.Equal("Probe_Level", rig.Runtime.ActiveScene.Name);
        // Same instance, not an equal copy: progress changed through the level's entry is then
        // seen in the catalogue entry too.
        Assert.Same(level, rig.Runtime.FindFirst<LevelDataProbe>()!.Level);
        rig.Frames(40);
        Assert.False(rig.LoadingShown);
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_main_menu_loads_without_the_loading_screen()
    {
        var rig = new FlowRig();
        Assert.True(rig.Runtime.LoadSceneNow("Probe_Level"));
        var everShown = false;

        rig.InFrame(() =>
        {
            rig.Loader.LoadMainMenu();
            everShown |= rig.LoadingShown;
        });
        // The canvas is sampled before each of ten frames as well as right after the call, so
        // showing it late would also be caught.
        for (var i = 0; i < 10; i++)
        {
            everShown |= rig.LoadingShown;
            rig.Frames(1);
        }

        Assert.Equal(SceneLoader.MAIN_MENU_SCENE, rig.Runtime.ActiveScene.Name);
        Assert.False(everShown);
    }

    [Fact]
    public void A_level_whose_scene_does_not_exist_logs_one_error_and_leaves_the_player_where_they_were()
    {
        var rig = new FlowRig();
        Assert.True(rig.Runtime.LoadSceneNow(SceneLoader.MAIN_MENU_SCENE));
        var broken = new LevelData { LevelID = "gone", SceneName = "No_Such_Level" };

        // The load fails inside the frame, and the extra frames give a late scene change or a
        // second error time to appear. The canvas must be hidden again, or the player would be
        // stuck behind it.
        rig.InFrame(() => rig.Loader.LoadLevel(broken));
        rig.Frames(2);

        Assert.Equal(SceneLoader.MAIN_MENU_SCENE, rig.Runtime.ActiveScene.Name);
        Assert.False(rig.LoadingShown);
        var error = Assert.Single(rig.Log.Messages(LogLevel.Error));
        Assert.Contains("No_Such_Level", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_no_level_changes_nothing()
    {
        var rig = new FlowRig();
        Assert.True(rig.Runtime.LoadSceneNow(SceneLoader.MAIN_MENU_SCENE));
        // A null level must be ignored: no scene change and no loading canvas left showing.
        rig.InFrame(() => rig.Loader.LoadLevel(null));
        rig.Frames(2);
        Assert.Equal(SceneLoader.MAIN_MENU_SCENE, rig.Runtime.ActiveScene.Name);
        Assert.False(rig.LoadingShown);
    }
}
