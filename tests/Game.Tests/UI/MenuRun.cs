/*
 * Boots the game headless through GameBoot and lets a test step it frame by frame. The constructor
 * settles the data folder first, lets the caller seed settings in it, then boots, and only then
 * swaps in a pointer script. After that a test advances frames, waits for a scene or looks up
 * components on the running instance. Disposing shuts the game down before its folder goes.
 */
using Drawfall.Hosting;
using Engine.Core;
using Engine.Input;
using Engine.Persistence;

namespace Game.Tests.UI;

/// <summary>Boots the shipped game headless (the splash unless a scene is named) in its own data folder, optionally with a pointer script.</summary>
internal sealed class MenuRun : IDisposable
{
    private readonly TempFolder data;
    private readonly bool ownsData;

    public MenuRun(string? scene = null, IReadOnlyList<PointerEvent>? script = null, TempFolder? dataFolder = null, Action<SettingsStore>? before = null)
    {
        // A folder passed in stays the caller's and outlives this run, so a second run can boot on
        // the same data; one made here is deleted in Dispose.
        ownsData = dataFolder == null;
        data = dataFolder ?? new TempFolder();
        // Runs ahead of the boot, so that settings written here are in place when the game starts
        // on the same folder.
        if (before != null)
            before(new SettingsStore(data.Path, new Logger(), static () => DateTimeOffset.UnixEpoch));
        var options = new LaunchOptions { Scene = scene, Headless = true, DataDir = data.Path };
        Boot = GameBoot.Start(options, TextWriter.Null, Log) ?? throw new InvalidOperationException("the game did not boot: " + string.Join("; ", Log.Messages(LogLevel.Error)));
        if (script != null)
            InputSystem.Of(Runtime).Source = new ScriptedInputSource(script);
    }

    public GameBoot Boot { get; }

    public LogCapture Log { get; } = new();

    public Runtime Runtime => Boot.Runtime;

    public string DataPath => data.Path;

    public static List<PointerEvent> Script(string contentPath)
    {
        var path = Path.Combine(GameBoot.DefaultContentRoot(), contentPath);
        Assert.True(PointerScript.TryParse(File.ReadAllText(path), out var events, out var error), error);
        return events;
    }

    public T Find<T>()
        where T : class => Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Runtime.ActiveScene.Name}");

    public void Frames(int count) => HeadlessRunner.Run(Runtime, count, HeadlessRunner.DefaultDelta);

    /// <summary>Runs frames until <paramref name="scene"/> is active; returns the frames it took, or -1.</summary>
    public int RunUntilScene(string scene, int maxFrames)
    {
        // The name is checked before each frame, so a scene already active gives 0; the check
        // after the loop covers the last frame.
        for (var i = 0; i < maxFrames; i++)
        {
            if (Runtime.ActiveScene.Name == scene)
                return i;
            Runtime.Frame(1f / 60f);
        }

        return Runtime.ActiveScene.Name == scene ? maxFrames : -1;
    }

    public void Dispose()
    {
        Boot.Dispose();
        if (ownsData)
            data.Dispose();
    }
}
