using System.Numerics;
using Audio;
using Characters;
using Drawfall.Bench.Physics;
using Drawfall.Hosting;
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
/// step and per frame at once. The cost per moving body is set against the plain physics board's, both over the first
/// 300 steps of their drops.
/// </summary>
public static class PachinkoQuickBench
{
    public const int Characters = 50;
    public const int Pegs = 100;
    public const int CrowdCharacters = 1000;

    // Real time, which benchmarks may read.
    private static readonly TimeProvider Clock = TimeProvider.System;

    public static IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        // Warm the JIT (tiered compilation) on a first board before measuring a fresh one.
        Measure(out _, out _, out _, out _, out _);
        var ms = Measure(out var bytes, out var settledBytes, out var score, out var inBoard, out var dropMs);
        var boardMs = PhysicsBoardMsPerStep();
        // Per moving body (the pegs stand still), each over the first 300 steps of its own drop.
        var perBody = dropMs / Characters;
        var boardPerBody = boardMs / BoardLayout.Balls;
        yield return ("pachinko.step", ms, "ms/step");
        yield return ("pachinko.alloc", bytes, "B/frame");
        yield return ("pachinko.alloc.settled", settledBytes, "B/frame");
        yield return ("pachinko.per_body", perBody * 1000.0, "us/body");
        yield return ("pachinko.per_body.ratio", perBody / boardPerBody, "pachinko/board");
        yield return ("pachinko.score", score, "points");
        yield return ("pachinko.in_board", inBoard, "characters");
        foreach (var figure in Crowd())
            yield return figure;
    }

    /// <summary>
    /// 1000 characters dropped through the board at once, and a ball shot into the board at 100 u/s every second:
    /// the thread's CPU milliseconds of each of the first 400 steps of the drop (one step a frame; what a busy machine
    /// disturbs less than wall time, which is given too), their 99th percentile and median, and the most sub-steps any
    /// step took; beside them the
    /// same drop with every fast ball splitting the whole step (<see cref="PhysicsWorld.FastBallsOnTheirOwn"/> off),
    /// as the physics did before, in the same run.
    /// </summary>
    private static IEnumerable<(string Name, double Value, string Unit)> Crowd()
    {
        foreach (var onTheirOwn in new[] { true, false })
        {
            // A first drop warms the JIT past its tiers on every path the measured one takes.
            DropCrowd(null, null, onTheirOwn, out _, out _);
            // The last worlds' native memory is freed by their finalizers: before the measured drop, not during it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var times = new List<double>();
            var cpuTimes = new List<double>();
            DropCrowd(times, cpuTimes, onTheirOwn, out var mostSubsteps, out var inBoard);
            var suffix = onTheirOwn ? "" : "_split_for_all";
            yield return ("pachinko_1000_step_p99_ms" + suffix, Stats.Percentile(cpuTimes, 0.99), "ms");
            yield return ("pachinko_1000_step_median_ms" + suffix, Stats.Median(cpuTimes), "ms");
            yield return ("pachinko_1000_step_p99_ms_wall" + suffix, Stats.Percentile(times, 0.99), "ms");
            yield return ("pachinko_1000_most_substeps" + suffix, mostSubsteps, "sub-steps");
            if (onTheirOwn)
                yield return ("pachinko_1000_in_board", inBoard, "characters");
        }
    }

    private static void DropCrowd(List<double>? times, List<double>? cpuTimes, bool onTheirOwn, out int mostSubsteps, out int inBoard)
    {
        var (runtime, level, _, manager) = Build(CrowdCharacters);
        var physics = PhysicsWorld.Of(runtime);
        physics.FastBallsOnTheirOwn = onTheirOwn;
        for (var i = 0; i < 10; i++)
            runtime.Frame(0.02f);
        level.SectionWin();
        inBoard = manager.Spheres.Count;
        var shot = runtime.CreateObject("Shot");
        var shotBody = shot.AddComponent<Rigidbody>();
        shotBody.Constraints = RigidbodyConstraints.FreezePositionZ;
        var shotCollider = shot.AddComponent<SphereCollider>();
        shotCollider.Radius = 0.25f;
        shotCollider.Material = new PhysicMaterial("Shot") { Bounciness = 0.5f, Friction = 0.1f };
        // The first 400 steps: the drop and the landing. Later the 1000 characters stand 50 deep in the slots, a pile
        // the solver does not hold still for long, with or without split steps.
        const int frames = 400;
        mostSubsteps = 0;
        for (var i = 0; i < frames; i++)
        {
            if (i % 50 == 0)
            {
                shot.Transform.Position = new Vector3(-4.5f, 50f, 0f);
                shotBody.Velocity = new Vector3(30f, -95f, 0f);
            }

            var start = Clock.GetTimestamp();
            var startCpu = ThreadClock.Now();
            runtime.Frame(0.02f);
            cpuTimes?.Add((ThreadClock.Now() - startCpu) * 1000.0);
            times?.Add(Clock.GetElapsedTime(start).TotalMilliseconds);
            mostSubsteps = Math.Max(mostSubsteps, physics.LastSubsteps);
        }
    }

    /// <summary>
    /// Mean ms per step of the plain physics board (200 balls, 100 pegs) over its first 300 steps, after a warm-up
    /// board; with the game's physics, as the pachinko board has.
    /// </summary>
    private static double PhysicsBoardMsPerStep()
    {
        var warm = new OurBoard(likeDirect: false);
        for (var i = 0; i < 600; i++)
            warm.Step();
        var board = new OurBoard(likeDirect: false);
        var start = Clock.GetTimestamp();
        for (var i = 0; i < 300; i++)
            board.Step();
        return Clock.GetElapsedTime(start).TotalMilliseconds / 300;
    }

    /// <summary>
    /// Mean ms per frame over frames 60 to 360 of the drop; <paramref name="bytesPerFrame"/> over the same frames, and
    /// <paramref name="settledBytesPerFrame"/> over 200 frames once the level is won and the characters sit in the slots;
    /// <paramref name="dropMs"/>, the mean over the first 300 frames from the release (the pachinko phase starts at
    /// frame 60), the window the plain board is measured over.
    /// </summary>
    private static double Measure(out double bytesPerFrame, out double settledBytesPerFrame, out double score, out double inBoard, out double dropMs)
    {
        var (runtime, level, scoreManager, manager) = Build();
        var dropStart = Clock.GetTimestamp();
        for (var i = 0; i < 60; i++)
            runtime.Frame(0.02f);
        var beforePhase = Clock.GetElapsedTime(dropStart);
        level.SectionWin();
        inBoard = manager.Spheres.Count;
        const int frames = 300;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Clock.GetTimestamp();
        var firstFrames = TimeSpan.Zero;
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(0.02f);
            if (i == frames - 60 - 1)
                firstFrames = Clock.GetElapsedTime(start);
        }

        var elapsed = Clock.GetElapsedTime(start);
        dropMs = (beforePhase + firstFrames).TotalMilliseconds / frames;
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        score = scoreManager.LevelScore;
        for (var i = 0; i < 3000 && level.LevelPhase != LevelPhase.Finish; i++)
            runtime.Frame(0.02f);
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

    private static (Runtime, LevelManager, LevelScoreManager, PachingoTempManager) Build(int characters = Characters)
    {
        // The crowd starts in columns of 19 that reach far above the board, in a taller frame.
        var crowd = characters > Characters;
        var frameHeight = crowd ? 56f : 18f;
        var runtime = new Runtime(3);
        LevelManager? level = null;
        LevelScoreManager? score = null;
        PachingoTempManager? manager = null;
        runtime.Scenes.Register("PachinkoBench", scene =>
        {
            var services = scene.CreateObject("Services");
            level = services.AddComponent<LevelManager>();
            score = services.AddComponent<LevelScoreManager>();
            var progress = services.AddComponent<ProgressManager>();
            progress.levelsData = new LevelsData([]);
            var audio = AudioSetup.CreateAudioManager(scene);
            var bindings = new Bindings();
            bindings.Services.AddRange([level, score, progress, audio]);
            services.AddComponent(bindings);

            var area = scene.CreateObject("BoardArea");
            area.Transform.Position = new Vector3(0f, crowd ? 26f : 6f, 0f);
            var volume = area.AddComponent<BoxCollider>();
            volume.Size = new Vector3(12f, crowd ? 56f : 16f, 2f);
            volume.IsTrigger = true;
            manager = area.AddComponent<PachingoTempManager>();
            manager.pachingoPositionMarker = scene.CreateObject("Marker").Transform;
            manager.pachingos = [Template.FromFunction("BenchBoard", (s, parent) => BuildBoard(s, parent, frameHeight))];

            for (var i = 0; i < characters; i++)
            {
                var obj = scene.CreateObject("Character" + i);
                obj.Transform.Position = crowd
                    ? new Vector3(-4.68f + ((i % 19) * 0.52f) + (i / 19 % 2 * 0.1f), 15f + ((i / 19) * 0.6f), 0f)
                    : new Vector3(-4.5f + ((i % 10) * 1.0f) + (i / 10 % 2 * 0.3f), 15f + ((i / 10) * 0.7f), 0f);
                var body = obj.AddComponent<Rigidbody>();
                body.Constraints = RigidbodyConstraints.FreezePositionZ;
                var collider = obj.AddComponent<SphereCollider>();
                collider.Radius = 0.25f;
                collider.Material = new PhysicMaterial("Character") { Bounciness = 0.45f, Friction = 0.25f };
                obj.AddComponent<CharacterSphere>().pachinkoLayer = new LayerMask(1 << 13);
            }
        });
        if (!runtime.LoadSceneNow("PachinkoBench"))
            throw new InvalidOperationException("the pachinko bench scene did not load");
        return (runtime, level!, score!, manager!);
    }

    private static GameObject BuildBoard(Scene scene, Transform? parent, float frameHeight)
    {
        var root = scene.CreateObject("Board", parent);
        root.AddComponent<Pachingo>();
        var bouncy = new PhysicMaterial("Peg") { Bounciness = 0.55f, Friction = 0.1f };
        for (var i = 0; i < Pegs; i++)
        {
            var peg = scene.CreateObject("Peg" + i, root.Transform);
            peg.Layer = 13;
            peg.Transform.LocalPosition = new Vector3(-4.5f + ((i % 10) * 1.0f) + (i / 10 % 2 * 0.5f), 2f + ((i / 10) * 0.9f), 0f);
            var collider = peg.AddComponent<SphereCollider>();
            collider.Radius = 0.1f;
            collider.Material = bouncy;
            peg.AddComponent<PachinkoPeg>();
        }

        Box(scene, root.Transform, new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 1f));
        Box(scene, root.Transform, new Vector3(-5.5f, (frameHeight / 2f) - 1f, 0f), new Vector3(1f, frameHeight, 1f));
        Box(scene, root.Transform, new Vector3(5.5f, (frameHeight / 2f) - 1f, 0f), new Vector3(1f, frameHeight, 1f));
        for (var k = 0; k < 7; k++)
        {
            var slot = scene.CreateObject("Slot" + k, root.Transform);
            slot.Transform.LocalPosition = new Vector3(-4.3f + (k * 1.43f), 0.6f, 0f);
            var box = slot.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.3f, 0.3f, 1f);
            box.IsTrigger = true;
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
