/*
 * Measures a scripted pachinko round and reports its step time, allocations, score and character
 * count. Run calls Measure, which takes a fresh scene from Build and steps it through the drop,
 * the win and a settled stretch; PhysicsBoardMsPerStep times the plain board for the per-body
 * ratio. Build creates the objects inside the scene's load callback and hands BuildBoard to the
 * manager as a template. The order inside Measure matters, because each counter must start only
 * after the phase before it has run.
 */
using System.Numerics;
using Audio;
using Characters;
using Drawfall.Bench.Physics;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Engine.Scenes;
using Level;
using Pachinko;
using Progression;

namespace Drawfall.Bench.Pachinko;

/// <summary>
/// The pachinko phase with the game's own components: 50 characters falling through 100 scoring pegs into 7 slots,
/// with the level's score, audio and board manager live. One physics step per frame (dt 0.02), so the figures are per
/// step and per frame at once. The per-body cost is set against the plain physics board's.
/// </summary>
public static class PachinkoQuickBench
{
    public const int Characters = 50;
    public const int Pegs = 100;

    // Real time, which benchmarks may read.
    private static readonly TimeProvider Clock = TimeProvider.System;

    /// <summary>
    /// An iterator: nothing runs until it is enumerated, and all measuring is done before the first
    /// figure is yielded.
    /// </summary>
    public static IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        // Warm the JIT (tiered compilation) on a first board before measuring a fresh one.
        Measure(out _, out _, out _, out _);
        var ms = Measure(out var bytes, out var settledBytes, out var score, out var inBoard);
        var boardMs = PhysicsBoardMsPerStep();
        // Static pegs count as bodies on both sides: 50 + 100 = 150 here against 200 + 100 = 300
        // below. A step of 0.3 ms would give 0.002 ms, reported as 2 us.
        var perBody = ms / (Characters + Pegs);
        var boardPerBody = boardMs / (BoardLayout.Balls + BoardLayout.Pegs);
        yield return ("pachinko.step", ms, "ms/step");
        yield return ("pachinko.alloc", bytes, "B/frame");
        yield return ("pachinko.alloc.settled", settledBytes, "B/frame");
        yield return ("pachinko.per_body", perBody * 1000.0, "us/body");
        yield return ("pachinko.per_body.ratio", perBody / boardPerBody, "pachinko/board");
        yield return ("pachinko.score", score, "points");
        yield return ("pachinko.in_board", inBoard, "characters");
    }

    /// <summary>Mean ms per step of the plain physics board (200 balls, 100 pegs) over its first 300 steps, after a warm-up board.</summary>
    private static double PhysicsBoardMsPerStep()
    {
        var warm = new OurBoard();
        for (var i = 0; i < 600; i++)
            warm.Step();
        var board = new OurBoard();
        var start = Clock.GetTimestamp();
        for (var i = 0; i < 300; i++)
            board.Step();
        return Clock.GetElapsedTime(start).TotalMilliseconds / 300;
    }

    /// <summary>
    /// Mean ms per frame over frames 60 to 360 of the drop; <paramref name="bytesPerFrame"/> over the same frames, and
    /// <paramref name="settledBytesPerFrame"/> over 200 frames once the level is won and the characters sit in the slots.
    /// </summary>
    private static double Measure(out double bytesPerFrame, out double settledBytesPerFrame, out double score, out double inBoard)
    {
        var (runtime, level, scoreManager, manager) = Build();
        for (var i = 0; i < 60; i++)
            runtime.Frame(0.02f);
        // Called before the counters start, so the call itself is not measured, but whatever it
        // sets off in later frames is.
        level.SectionWin();
        inBoard = manager.Spheres.Count;
        const int frames = 300;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Clock.GetTimestamp();
        for (var i = 0; i < frames; i++)
            runtime.Frame(0.02f);
        var elapsed = Clock.GetElapsedTime(start);
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // Read right after the measured frames, so this is the score at frame 360 and not the
        // final one.
        score = scoreManager.LevelScore;
        // Waits for the finish phase, but for no more than 3000 frames (60 s of game time), so the
        // loop ends even if that phase never comes.
        for (var i = 0; i < 3000 && level.LevelPhase != LevelPhase.Finish; i++)
            runtime.Frame(0.02f);
        // Another 100 frames let the work of entering the phase pass before the settled count
        // starts.
        for (var i = 0; i < 100; i++)
            runtime.Frame(0.02f);
        var settledStart = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            runtime.Frame(0.02f);
        settledBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - settledStart) / 200.0;
        return elapsed.TotalMilliseconds / frames;
    }

    private sealed class Bindings : Installer
    {
        public List<object> Services { get; } = [];

        public override void InstallBindings()
        {
            // Each service is bound under its concrete runtime type, not under a base type or
            // interface.
            foreach (var service in Services)
                Container.Bind(service.GetType(), service);
        }
    }

    private static (Runtime, LevelManager, LevelScoreManager, PachingoTempManager) Build()
    {
        var runtime = new Runtime(3);
        LevelManager? level = null;
        LevelScoreManager? score = null;
        PachingoTempManager? manager = null;
        // The callback fills the three captured locals, so they are null until the scene has
        // loaded; the throw below guards the null-forgiving return.
        runtime.Scenes.Register("PachinkoBench", scene =>
        {
            var services = scene.CreateObject("Services");
            level = services.AddComponent<LevelManager>();
            score = services.AddComponent<LevelScoreManager>();
            var progress = services.AddComponent<ProgressManager>();
            progress.levelsData = new LevelsData([]);
            var audio = AudioSetup.CreateAudioManager(scene);
            var bindings = new Bindings();
            // The list is filled before the installer joins the object, so InstallBindings finds
            // every service whenever it is called.
            bindings.Services.AddRange([level, score, progress, audio]);
            services.AddComponent(bindings);

            var area = scene.CreateObject("BoardArea");
            area.Transform.Position = new Vector3(0f, 6f, 0f);
            var volume = area.AddComponent<BoxCollider>();
            // Centred at y 6, the trigger spans y -2 to 14. The characters start at 15 or higher,
            // so they begin outside it and fall in.
            volume.Size = new Vector3(12f, 16f, 2f);
            volume.IsTrigger = true;
            manager = area.AddComponent<PachingoTempManager>();
            manager.pachingoPositionMarker = scene.CreateObject("Marker").Transform;
            manager.pachingos = [Template.FromFunction("BenchBoard", BuildBoard)];

            for (var i = 0; i < Characters; i++)
            {
                var obj = scene.CreateObject("Character" + i);
                // Five rows of ten, odd rows shifted by 0.3: character 0 starts at (-4.5, 15) and
                // character 10 at (-4.2, 15.7). Neighbours are at least 0.76 apart, more than the
                // 0.5 diameter, so none overlap at the start.
                obj.Transform.Position = new Vector3(-4.5f + ((i % 10) * 1.0f) + (i / 10 % 2 * 0.3f), 15f + ((i / 10) * 0.7f), 0f);
                var body = obj.AddComponent<Rigidbody>();
                // The board has no back plate or glass, so this constraint is what keeps the
                // characters in the pegs' plane.
                body.Constraints = RigidbodyConstraints.FreezePositionZ;
                var collider = obj.AddComponent<SphereCollider>();
                collider.Radius = 0.25f;
                collider.Material = new PhysicMaterial("Character") { Bounciness = 0.45f, Friction = 0.25f };
                // Bit 13 matches the Layer set on the pegs in BuildBoard; change both together.
                obj.AddComponent<CharacterSphere>().pachinkoLayer = new LayerMask(1 << 13);
            }
        });
        if (!runtime.LoadSceneNow("PachinkoBench"))
            throw new InvalidOperationException("the pachinko bench scene did not load");
        return (runtime, level!, score!, manager!);
    }

    private static GameObject BuildBoard(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Board", parent);
        root.AddComponent<Pachingo>();
        var bouncy = new PhysicMaterial("Peg") { Bounciness = 0.55f, Friction = 0.1f };
        for (var i = 0; i < Pegs; i++)
        {
            var peg = scene.CreateObject("Peg" + i, root.Transform);
            peg.Layer = 13;
            // Ten rows of ten, odd rows shifted by half the spacing, so a gap in one row has a peg
            // above or below it. Peg 0 is at (-4.5, 2), peg 10 at (-4, 2.9).
            peg.Transform.LocalPosition = new Vector3(-4.5f + ((i % 10) * 1.0f) + (i / 10 % 2 * 0.5f), 2f + ((i / 10) * 0.9f), 0f);
            var collider = peg.AddComponent<SphereCollider>();
            collider.Radius = 0.1f;
            collider.Material = bouncy;
            peg.AddComponent<PachinkoPeg>();
        }

        // Floor, then side walls: the floor's top is at y 0 and the walls' inner faces are at x -5
        // and 5.
        Box(scene, root.Transform, new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 1f));
        Box(scene, root.Transform, new Vector3(-5.5f, 8f, 0f), new Vector3(1f, 18f, 1f));
        Box(scene, root.Transform, new Vector3(5.5f, 8f, 0f), new Vector3(1f, 18f, 1f));
        for (var k = 0; k < 7; k++)
        {
            var slot = scene.CreateObject("Slot" + k, root.Transform);
            slot.Transform.LocalPosition = new Vector3(-4.3f + (k * 1.43f), 0.6f, 0f);
            var box = slot.AddComponent<BoxCollider>();
            // The trigger covers y 0.45 to 0.75. A character resting on the floor reaches 0.5, so
            // it still overlaps its slot.
            box.Size = new Vector3(1.3f, 0.3f, 1f);
            box.IsTrigger = true;
            // The factors run 1, 2, 3, 1, 2, 3, 1 across the seven slots.
            slot.AddComponent<GoalPachingo>().scoreFactor = 1 + (k % 3);
        }

        return root;
    }

    /// <summary>
    /// Adds a solid box with no Rigidbody, so it stays where it is put; the position is relative to
    /// the parent.
    /// </summary>
    private static void Box(Scene scene, Transform parent, Vector3 position, Vector3 size)
    {
        var obj = scene.CreateObject("Frame", parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<BoxCollider>().Size = size;
    }
}
