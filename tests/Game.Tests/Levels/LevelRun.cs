using Drawfall.Hosting;
using Engine.Core;
using Engine.Input;
using Level;

namespace Game.Tests.Levels;

/// <summary>Boots a shipped scene headless (real content, real physics) in its own data folder.</summary>
internal sealed class LevelRun : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drawfall-level-" + Guid.NewGuid().ToString("N"));

    public LevelRun(string scene, int seed = 0, IReadOnlyList<PointerEvent>? script = null)
    {
        var options = new LaunchOptions { Scene = scene, Headless = true, Seed = seed, DataDir = dataDir };
        Boot = GameBoot.Start(options, TextWriter.Null, Log) ?? throw new InvalidOperationException($"{scene} did not boot: " + string.Join("; ", Log.Messages(LogLevel.Error)));
        Runner = new HeadlessRunner(Boot.Runtime);
        if (script != null)
            InputSystem.Of(Runtime).Source = new ScriptedInputSource(script);
    }

    public GameBoot Boot { get; }

    /// <summary>Steps the booted runtime at 60 Hz.</summary>
    public HeadlessRunner Runner { get; }

    public LogCapture Log { get; } = new();

    public Runtime Runtime => Boot.Runtime;

    public LevelManager Level => Runtime.FindFirst<LevelManager>() ?? throw new InvalidOperationException("no level manager");

    /// <summary>Runs frames until the level reaches <paramref name="phase"/> or the frame budget is spent.</summary>
    public int RunUntil(LevelPhase phase, int maxFrames) => Runner.RunUntil(() => Level.LevelPhase == phase, maxFrames);

    public void Frames(int count) => Runner.Frames(count);

    public void Dispose()
    {
        Boot.Dispose();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
