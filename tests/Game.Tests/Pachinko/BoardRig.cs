/*
 * Builds the scene that the board, score and sequence tests run in. Create registers a scene
 * builder, loads the scene so that the builder runs, and only then subscribes to score changes;
 * the rig it returns holds the services for the test to read. Peg, Block and Slot are meant for
 * the board callback while the scene is being built, whereas Character and Ball add fallers to the
 * active scene afterwards. Time passes only through Frames and Seconds, which forward to the
 * TestWorld.
 */
using System.Numerics;
using Audio;
using Backend;
using Characters;
using Economy;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Engine.Scenes;
using Game.Tests.Characters;
using Level;
using Pachinko;
using Progression;

namespace Game.Tests.Pachinko;

/// <summary>
/// A small level in code with the level services bound (level, score, audio, progress) and, on request, a board
/// area with its manager. Pegs, slots and walls are built with real colliders and the characters fall under real physics.
/// </summary>
internal sealed class BoardRig
{
    /// <summary>
    /// Shared by Peg, which puts its object on this layer, and Character, which builds its peg mask
    /// from it. If the two disagreed, characters would no longer recognise pegs.
    /// </summary>
    public const int PegLayer = 13;

    /// <summary>
    /// Binds each service under its runtime type, so a lookup by exact class finds it. Two services
    /// of the same class would compete for one binding.
    /// </summary>
    private sealed class Bindings : Installer
    {
        public List<object> Services { get; } = [];

        public override void InstallBindings()
        {
            foreach (var service in Services)
                Container.Bind(service.GetType(), service);
        }
    }

    private BoardRig(int seed) => World = new TestWorld(seed);

    public TestWorld World { get; }

    /// <summary>
    /// Assigned by the scene builder while Create loads the scene, like the other services, hence
    /// the null-forgiving defaults.
    /// </summary>
    public LevelManager Level { get; private set; } = null!;

    public LevelScoreManager Score { get; private set; } = null!;

    public AudioManager Audio { get; private set; } = null!;

    public ProgressManager Progress { get; private set; } = null!;

    public SceneLoader Loader { get; private set; } = null!;

    public AnalyticsManager Analytics { get; private set; } = null!;

    public AdsManager Ads { get; private set; } = null!;

    public PlayerWallet Wallet { get; private set; } = null!;

    /// <summary>
    /// Stays null when the rig was created without a manager.
    /// </summary>
    public PachingoTempManager? Manager { get; private set; }

    /// <summary>
    /// The running totals in the order they were announced. Listening begins after the load, so
    /// anything raised while loading is not in here.
    /// </summary>
    public List<float> Totals { get; } = [];

    /// <summary>
    /// Loads the level. <paramref name="board"/> builds the board content (pegs, slots, walls) under the given parent;
    /// with <paramref name="withManager"/> it becomes the manager's only template, placed at the origin, and the board
    /// area spans x −3..3, y −3..3.
    /// </summary>
    public static BoardRig Create(Action<Scene, Transform?> board, bool withManager = true, int seed = 1, LevelsData? catalogue = null, LevelData? levelData = null, IReadOnlyList<Template>? templates = null)
    {
        var rig = new BoardRig(seed);
        // Registering only stores the builder. It runs inside LoadSceneNow below, and the rig's
        // services are null until then.
        rig.World.Runtime.Scenes.Register("Board", scene =>
        {
            var services = scene.CreateObject("Services");
            rig.Level = services.AddComponent<LevelManager>();
            rig.Score = services.AddComponent<LevelScoreManager>();
            rig.Progress = services.AddComponent<ProgressManager>();
            rig.Progress.levelsData = catalogue ?? new LevelsData([]);
            rig.Audio = AudioSetup.CreateAudioManager(scene);
            rig.Loader = services.AddComponent<SceneLoader>();
            rig.Analytics = services.AddComponent<AnalyticsManager>();
            rig.Ads = services.AddComponent<AdsManager>();
            rig.Wallet = services.AddComponent<PlayerWallet>();
            var bindings = new Bindings();
            // The list is filled before the installer is attached, so it is complete whenever the
            // bindings are installed.
            bindings.Services.AddRange([rig.Level, rig.Score, rig.Progress, rig.Audio, rig.Loader, rig.Analytics, rig.Ads, rig.Wallet]);
            services.AddComponent(bindings);
            rig.Level.winSequence = scene.CreateObject("Win").AddComponent<global::Sequences.Detail.Sequencer>();
            // Without a manager there is no board area and no marker: the content goes straight
            // into the scene with a null parent, and local positions are world positions.
            if (!withManager)
            {
                board(scene, null);
                return;
            }

            var area = scene.CreateObject("BoardArea");
            area.Layer = 11;
            var volume = area.AddComponent<BoxCollider>();
            // Reaches 3 to either side in x and y and 1 in depth.
            volume.Size = new Vector3(6, 6, 2);
            volume.IsTrigger = true;
            rig.Manager = area.AddComponent<PachingoTempManager>();
            rig.Manager.pachingoPositionMarker = scene.CreateObject("Marker").Transform;
            // Templates passed in replace the default one, and the board callback is then not
            // called; tests that supply their own pass an empty callback.
            rig.Manager.pachingos = [.. templates ?? [Template.FromFunction("TestBoard", (s, parent) => BoardRoot(s, parent, 0, board))]];
        });
        // Level data is bound only when it is given. Leaving it out gives the case of a level
        // opened without the loader.
        Assert.True(rig.World.Runtime.LoadSceneNow("Board", levelData == null ? null : c => c.Bind(levelData)));
        rig.Score.OnScoreChanged += rig.Totals.Add;
        return rig;
    }

    /// <summary>A board template root: a <see cref="Pachingo"/> with its minimum level index and the content built by <paramref name="build"/>.</summary>
    public static GameObject BoardRoot(Scene scene, Transform? parent, int minLevelIndex, Action<Scene, Transform?> build)
    {
        var root = scene.CreateObject("Board", parent);
        root.AddComponent<Pachingo>().minLevelIndex = minLevelIndex;
        build(scene, root.Transform);
        return root;
    }

    public static PachinkoPeg Peg(Scene scene, Transform? parent, Vector3 position, float radius = 0.1f)
    {
        var obj = scene.CreateObject("Peg", parent);
        obj.Layer = PegLayer;
        obj.Transform.LocalPosition = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.AddComponent<PachinkoPeg>();
    }

    public static BoxCollider Block(Scene scene, Transform? parent, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = scene.CreateObject("Block", parent);
        obj.Layer = layer;
        obj.Transform.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// A trigger, so fallers pass through it. It is 1.2 wide and 0.3 high: at the usual y of -3.2
    /// it spans -3.35 to -3.05, just under the board area.
    /// </summary>
    public static GoalPachingo Slot(Scene scene, Transform? parent, Vector3 position, int factor)
    {
        var obj = scene.CreateObject("Slot", parent);
        obj.Layer = 11;
        obj.Transform.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 0.3f, 1f);
        box.IsTrigger = true;
        var slot = obj.AddComponent<GoalPachingo>();
        slot.scoreFactor = factor;
        return slot;
    }

    /// <summary>
    /// Needs the scene loaded, since it uses the active scene's container.
    /// </summary>
    public CharacterSphere Character(Vector3 position, string name = "Character")
    {
        var character = CharacterFactory.Sphere(World, position, name);
        character.pachinkoLayer = new LayerMask(1 << PegLayer);
        // The character is created after the scene was set up, so its services are injected by
        // hand here.
        World.Runtime.ActiveScene.Container.Inject(character);
        return character;
    }

    /// <summary>A plain ball: a collider with a body and no character.</summary>
    public Rigidbody Ball(Vector3 position)
    {
        var obj = World.Runtime.CreateObject("Ball");
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = obj.AddComponent<Rigidbody>();
        // Keeps the ball in the plane of the board.
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        return body;
    }

    public void Frames(int count) => World.Frames(count);

    public void Seconds(float seconds) => World.Seconds(seconds);
}
