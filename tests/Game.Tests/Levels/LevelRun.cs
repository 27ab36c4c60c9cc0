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
        if (script != null)
            InputSystem.Of(Runtime).Source = new ScriptedInputSource(script);
    }

    public GameBoot Boot { get; }

    public LogCapture Log { get; } = new();

    public Runtime Runtime => Boot.Runtime;

    public LevelManager Level => Runtime.FindFirst<LevelManager>() ?? throw new InvalidOperationException("no level manager");

    /// <summary>Runs frames until the level reaches <paramref name="phase"/> or the frame budget is spent.</summary>
    public int RunUntil(LevelPhase phase, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Runtime.Frame(1f / 60f);
            if (Level.LevelPhase == phase)
                return i + 1;
        }

        return -1;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Runtime.Frame(1f / 60f);
    }

    public void Dispose()
    {
        Boot.Dispose();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
