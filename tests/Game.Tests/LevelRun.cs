using System.Numerics;
using Drawfall.Hosting;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Interactables;
using Level;

namespace Game.Tests;

/// <summary>Boots a shipped scene headless (real content, real physics) in its own data folder.</summary>
internal sealed class LevelRun : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drawfall-level-" + Guid.NewGuid().ToString("N"));

    /// <summary>The run's own data folder (saves, log, analytics).</summary>
    public string DataDir => dataDir;

    /// <param name="frameDelta">Seconds per frame (60 Hz by default); the physics still steps every 0.02 s of game time.</param>
    public LevelRun(string scene, int seed = 0, IReadOnlyList<PointerEvent>? script = null, float frameDelta = HeadlessRunner.DefaultDelta)
    {
        var options = new LaunchOptions { Scene = scene, Headless = true, Seed = seed, DataDir = dataDir };
        Boot = GameBoot.Start(options, TextWriter.Null, Log) ?? throw new InvalidOperationException($"{scene} did not boot: " + string.Join("; ", Log.Messages(LogLevel.Error)));
        Runner = new HeadlessRunner(Boot.Runtime, frameDelta);
        if (script != null)
            InputSystem.Of(Runtime).Source = new ScriptedInputSource(script);
    }

    public GameBoot Boot { get; }

    /// <summary>Steps the booted runtime, at 60 Hz unless the run was given another frame delta.</summary>
    public HeadlessRunner Runner { get; }

    public LogCapture Log { get; } = new();

    public Runtime Runtime => Boot.Runtime;

    public LevelManager Level => Runtime.FindFirst<LevelManager>() ?? throw new InvalidOperationException("no level manager");

    /// <summary>Runs frames until the level reaches <paramref name="phase"/> or the frame budget is spent.</summary>
    public int RunUntil(LevelPhase phase, int maxFrames) => Runner.RunUntil(() => Level.LevelPhase == phase, maxFrames);

    public void Frames(int count) => Runner.Frames(count);

    /// <summary>A hand on the pointer: replaces the scene's input with <see cref="Pointer"/> and runs one frame.</summary>
    public ManualInputSource UsePointer()
    {
        InputSystem.Of(Runtime).Source = Pointer;
        Frames(1);
        return Pointer;
    }

    /// <summary>The pointer that <see cref="UsePointer"/> installs.</summary>
    public ManualInputSource Pointer { get; } = new();

    /// <summary>Screen pixels of a point on the drawing surface's plane (board units).</summary>
    public Vector2 Screen(Vector2 board)
    {
        var z = Runtime.FindFirst<DrawSurfaceBase>()!.Transform.Position.Z;
        var p = Camera.Main(Runtime)!.WorldToScreenPoint(new Vector3(board, z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="screen"/> for two frames, releases, and runs <paramref name="framesAfter"/> frames.</summary>
    public void Click(Vector2 screen, int framesAfter = 2)
    {
        Pointer.Position = screen;
        Pointer.PointerDown = true;
        Frames(2);
        Pointer.PointerDown = false;
        Frames(framesAfter);
    }

    /// <summary>
    /// Presses at the first board point and drags through the others, <paramref name="movesPerSide"/> pointer moves
    /// (one frame each) per side; the pointer stays down.
    /// </summary>
    public void Drag(int movesPerSide, params Vector2[] corners)
    {
        Pointer.Position = Screen(corners[0]);
        Pointer.PointerDown = true;
        Frames(1);
        for (var c = 1; c < corners.Length; c++)
        {
            for (var i = 1; i <= movesPerSide; i++)
            {
                Pointer.Position = Screen(Vector2.Lerp(corners[c - 1], corners[c], (float)i / movesPerSide));
                Frames(1);
            }
        }
    }

    /// <summary>Lets go of the pointer and runs one frame.</summary>
    public void Release()
    {
        Pointer.PointerDown = false;
        Frames(1);
    }

    public void Dispose()
    {
        Boot.Dispose();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
