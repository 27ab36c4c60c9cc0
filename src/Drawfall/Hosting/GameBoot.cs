using System.Diagnostics;
using Engine.Content;
using Engine.Core;
using Engine.Persistence;
using Engine.Physics;
using Engine.Scenes;

namespace Drawfall.Hosting;

/// <summary>
/// Builds a ready runtime from the launch options: logs, the data folder and settings store, content, the project
/// context and the first scene. Shared by the desktop and headless hosts, and by tests.
/// </summary>
public sealed class GameBoot : IDisposable
{
    private readonly SaveFolder saveFolder;
    private QuietConsoleLogSink? quietConsole;

    private GameBoot(Runtime runtime, ContentLoader content, SaveFolder saveFolder)
    {
        Runtime = runtime;
        Content = content;
        this.saveFolder = saveFolder;
    }

    public Runtime Runtime { get; }

    public ContentLoader Content { get; }

    public SettingsStore? Store => saveFolder.Store;

    /// <summary>The data directory this run saves into.</summary>
    public string DataDir => saveFolder.Path;

    /// <summary>Where content is read from when --content is not given: the folder shipped beside the executable, else ./content.</summary>
    public static string DefaultContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, ContentLoader.ProjectFileName)))
            return beside;
        return Path.GetFullPath("content");
    }

    /// <summary>Whether <paramref name="root"/> holds content to boot (its project file).</summary>
    public static bool HasContent(string root) => File.Exists(Path.Combine(root, ContentLoader.ProjectFileName));

    /// <summary>
    /// With --verbose every line, each time; otherwise warnings and errors, a message repeated within a second of real
    /// time held back and counted.
    /// </summary>
    private static ILogSink ConsoleSink(LaunchOptions options, TextWriter console)
    {
        if (options.Verbose)
            return new TextLogSink(console, LogLevel.Information);
        var clock = Stopwatch.StartNew();
        return new QuietConsoleLogSink(console, () => clock.Elapsed.TotalSeconds);
    }

    /// <summary>Exit code of a start refused because the content can't be used (a bad project.json, an unreadable catalogue).</summary>
    public const int ExitBadContent = 2;

    /// <summary>
    /// Boots the game. Returns null (with the reason logged to <paramref name="console"/>) when content or the first
    /// scene cannot be loaded. <paramref name="disk"/> is the layer the data folder is written through (tests).
    /// </summary>
    public static GameBoot? Start(LaunchOptions options, TextWriter console, ILogSink? extraSink = null, DiskFiles? disk = null) =>
        TryStart(options, console, out var boot, extraSink, disk) == 0 ? boot : null;

    /// <summary>
    /// Boots the game as <see cref="Start"/> does and gives the exit code of a failed start: <see cref="ExitBadContent"/>
    /// when the content can't be used, 1 when the first scene can't be loaded or there is no content; 0 with a boot.
    /// </summary>
    public static int TryStart(LaunchOptions options, TextWriter console, out GameBoot? boot, ILogSink? extraSink = null, DiskFiles? disk = null)
    {
        boot = null;
        var runtime = new Runtime(options.Seed);
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        var consoleSink = ConsoleSink(options, console);
        runtime.Log.AddSink(consoleSink);
        SceneSystem.Of(runtime).SceneLoaded += scene => runtime.Log.Info($"Scene '{scene.Name}' loaded");
        if (extraSink != null)
            runtime.Log.AddSink(extraSink);

        var saveFolder = SaveFolder.Open(options.DataDir, runtime, console, disk);

        var root = options.ContentDir ?? DefaultContentRoot();
        if (!HasContent(root))
        {
            runtime.Log.PlayerError($"No content found at '{root}' (expected {ContentLoader.ProjectFileName}); use --content DIR.");
            saveFolder.Dispose();
            return 1;
        }

        var started = new GameBoot(runtime, OpenContent(root, runtime), saveFolder) { quietConsole = consoleSink as QuietConsoleLogSink };
        if (!CataloguesUsable(started.Content))
        {
            started.Dispose();
            return ExitBadContent;
        }

        GameServices.Install(started, options);
        if (!started.Content.BuildProjectContext())
        {
            started.Dispose();
            return ExitBadContent;
        }

        if (options.LevelFile != null)
        {
            if (!PlayLevelFile(runtime, options.LevelFile))
            {
                started.Dispose();
                return 1;
            }

            boot = started;
            return 0;
        }

        var scene = options.Scene ?? StartScene(runtime);
        if (!LoadFirstScene(runtime, scene))
        {
            started.Dispose();
            return 1;
        }

        boot = started;
        return 0;
    }

    /// <summary>
    /// Checks the catalogues as --check-content does, before anything uses them. Problems the game can play with (a
    /// repeated ID, a level whose scene is missing, a missing default item) are logged once and shown to the player;
    /// a catalogue the game can't read is logged as an error and refuses the start.
    /// </summary>
    private static bool CataloguesUsable(ContentLoader content)
    {
        var check = CatalogueCheck.Run(content, onlyPresent: true);
        var log = content.Runtime.Log;
        foreach (var problem in check.Unusable)
            log.PlayerError($"The game can't start with this content: {problem}");
        if (check.Unusable.Count > 0)
            return false;
        if (check.Problems.Count == 0)
            return true;
        foreach (var problem in check.Problems)
            log.PlayerWarning($"Content problem: {problem}");
        var more = check.Problems.Count > 1 ? $" (and {check.Problems.Count - 1} more in the log)" : "";
        PlayerNotices.Of(content.Runtime).Post($"Some levels or items may not work: {check.Problems[0]}{more}");
        return true;
    }

    /// <summary>
    /// Loads the first scene. A catalogue level goes through the scene loader with its catalogue entry, exactly as when
    /// it is chosen in the level select; any other scene loads plainly.
    /// </summary>
    private static bool LoadFirstScene(Runtime runtime, string scene)
    {
        var level = runtime.ProjectContainer.TryResolve<Progression.ProgressManager>()?.GetLevelData(scene);
        var loader = runtime.ProjectContainer.TryResolve<Progression.SceneLoader>();
        if (level == null || loader == null)
            return runtime.LoadSceneNow(scene);
        loader.LoadLevel(level);
        return runtime.ActiveScene.Name == scene;
    }

    /// <summary>Plays a level file as the first scene.</summary>
    private static bool PlayLevelFile(Runtime runtime, string path)
    {
        var levels = runtime.ProjectContainer.TryResolve<Editor.PlayerLevels>();
        if (levels == null)
            return false;
        // A refused file is logged as one line that names it and the fault.
        return levels.PlayFile(path, out _) && runtime.ActiveScene.Name == Editor.PlayerLevels.PlayScene;
    }

    /// <summary>The splash scene when the content has one, else the first level.</summary>
    private static string StartScene(Runtime runtime)
    {
        if (runtime.Scenes.Contains(LaunchOptions.DefaultScene))
            return LaunchOptions.DefaultScene;
        var first = runtime.Scenes.Names.Where(n => n.StartsWith("Level_", StringComparison.Ordinal)).Order(StringComparer.Ordinal).FirstOrDefault();
        if (first == null)
            return LaunchOptions.DefaultScene;
        runtime.Log.Info($"No {LaunchOptions.DefaultScene} in this content; starting at {first}.");
        return first;
    }

    /// <summary>Opens a content folder with every component type and asset loader the game knows.</summary>
    public static ContentLoader OpenContent(string root, Runtime runtime)
    {
        var content = ContentLoader.Open(root, runtime, CreateRegistry(), runtime.Log);
        AudioContent.RegisterAssets(content.Assets);
        Game.GameAssets.Register(content.Assets);
        EngineComponents.ApplyLayers(content.Project, PhysicsWorld.Of(runtime).Layers);
        return content;
    }

    public static ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        Game.GameComponents.Register(registry);
        return registry;
    }

    public void Dispose()
    {
        quietConsole?.Flush();
        saveFolder.Dispose();
    }
}
