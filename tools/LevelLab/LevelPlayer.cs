using System.Numerics;
using Characters;
using Drawfall.Hosting;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Interactables;
using Level;

namespace LevelLab;

/// <summary>How one headless play of a level ended.</summary>
public sealed record PlayResult(bool Won, LevelPhase Phase, int Frames, int Arrivals, int Target, int Crowd = 0)
{
    /// <summary>Won with every character of the crowd in the goal (the star for saving all).</summary>
    public bool SavedAll => Won && Arrivals >= Crowd;

    public override string ToString() =>
        $"{(Won ? "WON " : "lost")} phase {Phase} after {Frames} frames ({Frames / 60f:0.0} s), goal {Arrivals}/{Target}";
}

/// <summary>Boots a level headless, the way the game's tests do, and plays one pointer script on it.</summary>
public sealed class LevelPlayer(string contentRoot)
{
    public const int DefaultFrames = 1500;

    private const int BoardFrames = 900;

    private const string GoButtonPath = "Level/Canvas/StartPrompt/GoButton";

    /// <summary>Plays until the level is decided or <paramref name="maxFrames"/> pass; null when the scene would not boot.</summary>
    public PlayResult? Play(string scene, IReadOnlyList<PointerEvent>? script, int seed = 0, int maxFrames = DefaultFrames, TextWriter? trace = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "levellab-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var boot = Boot(scene, seed, dataDir);
            if (boot == null)
                return null;
            if (script != null)
                InputSystem.Of(boot.Runtime).Source = new ScriptedInputSource(script);
            else
                ReleaseWithoutDrawing(boot.Runtime);
            return Run(boot.Runtime, maxFrames, trace);
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Boots a scene and hands its camera, drawing plane depth and "Go" button to <paramref name="use"/>.</summary>
    public T? WithView<T>(string scene, Func<LevelView, T> use)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "levellab-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var boot = Boot(scene, 0, dataDir);
            if (boot == null)
                return default;
            boot.Runtime.Frame(1f / 60f);
            var camera = Camera.Main(boot.Runtime);
            if (camera == null)
                return default;
            var plane = boot.Runtime.FindFirst<DrawSurfaceBase>();
            var go = boot.Runtime.ActiveScene.Find(GoButtonPath)?.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;
            return use(new LevelView(camera, plane?.Transform.Position.Z ?? 0f, go));
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    private GameBoot? Boot(string scene, int seed, string dataDir)
    {
        var options = new LaunchOptions { Scene = scene, Headless = true, Seed = seed, DataDir = dataDir, ContentDir = contentRoot };
        return GameBoot.Start(options, TextWriter.Null);
    }

    /// <summary>Where every character is, twice a second: enough to see where a crowd goes astray.</summary>
    private static void Trace(Runtime runtime, int frames, TextWriter trace)
    {
        var where = runtime.FindAll<CharacterSphere>().Select(c => FormattableString.Invariant($"({c.Transform.Position.X:0.0},{c.Transform.Position.Y:0.0}{(c.IsTrapped ? " T" : "")})"));
        trace.WriteLine($"{frames / 60f,5:0.0}s {string.Join(" ", where)}");
    }

    /// <summary>A level left alone is let go as if "Go" was pressed without drawing anything.</summary>
    private static void ReleaseWithoutDrawing(Runtime runtime)
    {
        runtime.Frame(1f / 60f);
        runtime.FindFirst<LevelStartHold>()?.Release();
    }

    private static PlayResult Run(Runtime runtime, int maxFrames, TextWriter? trace)
    {
        var reachedGoal = false;
        var frames = 0;
        var crowd = runtime.FindAll<CharacterSphere>().Count;
        LevelManager? level = null;
        while (frames < maxFrames)
        {
            runtime.Frame(1f / 60f);
            frames++;
            if (trace != null && frames % 30 == 0)
                Trace(runtime, frames, trace);
            level ??= runtime.FindFirst<LevelManager>();
            if (level == null)
                continue;
            if (level.LevelPhase == LevelPhase.Pachingo && !reachedGoal)
            {
                // The board still has to empty before the level is won; give it a while, not for ever.
                reachedGoal = true;
                maxFrames = Math.Min(maxFrames, frames + BoardFrames);
            }

            if (level.LevelPhase == LevelPhase.Finish)
                break;
        }

        var goal = runtime.FindFirst<Goal>();
        var phase = level?.LevelPhase ?? LevelPhase.Intro;
        var won = reachedGoal || (level?.IsVictory ?? false);
        return new PlayResult(won, phase, frames, goal?.CharacterCounter ?? 0, goal?.TargetCharacterCount ?? 0, crowd);
    }
}
