using System.Collections;
using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Particles;
using Engine.Physics;
using Engine.Scenes;
using Progression;
using Sequences.Detail;

namespace Level;

/// <summary>
/// The pachinko phase. When the level starts it picks one of <see cref="pachingos"/> (a random start, then the first
/// that suits the level's catalogue position) and places it at <see cref="pachingoPositionMarker"/>. Its own trigger
/// volume is the board area: once the level enters <see cref="LevelPhase.Pachingo"/> and the win beat has settled
/// (<see cref="WinBeat"/>: the characters drop then) it waits 4 seconds, then until no character is left in the
/// area, then wins the level and plays <see cref="pachingoFinishSequence"/>.
/// <para>Characters leave the area through the slots. Ones destroyed, deactivated or killed inside it leave it too;
/// one that comes to rest on the pegs is nudged sideways, and if it stays put is taken off the board with a puff and
/// counted as landed in the nearest slot, so the board always empties. The phase ends at the latest
/// <see cref="lastEntrySeconds"/> after a character last entered the board for the first time: every one still on it
/// is counted into its nearest slot the same way.</para>
/// </summary>
public sealed class PachingoTempManager : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public const float MinimumPhaseSeconds = 4f;

    /// <summary>Game seconds after the last entry into the board at which the phase ends whatever is left on it.</summary>
    public float lastEntrySeconds = 20f;

    public Sequencer? pachingoFinishSequence;
    public Transform? pachingoPositionMarker;
    public List<Template> pachingos = [];

    /// <summary>Speed (units per second) of the sideways nudge a resting character gets.</summary>
    public float nudgeSpeed = 1.6f;

    /// <summary>Optional puff played where a stuck character is taken off the board.</summary>
    public ParticleSystem? removePuff;

    [Inject]
    private LevelManager? levelManager;

    [Inject(Optional = true)]
    private LevelData? levelData;

    [Inject]
    private ProgressManager? progressManager;

    [Inject]
    private DiContainer? container;

    private readonly List<CharacterSphere> spheres = [];
    private readonly StuckCharacterWatch stuckWatch = new();
    private readonly List<GoalPachingo> slots = [];
    private readonly HashSet<CharacterSphere> entered = [];

    // The board's own draws (which board, which way a nudge goes), apart from the game's generator, so that adding a
    // board to a level does not change how its characters roll before the goal.
    private GameRandom boardRandom = null!;
    private float lastEntryTime;

    /// <summary>Characters inside the board area now, each once.</summary>
    public IReadOnlyList<CharacterSphere> Spheres => spheres;

    /// <summary>The board placed for this level, or null.</summary>
    public Pachingo? Board { get; private set; }

    public StuckCharacterWatch StuckWatch => stuckWatch;

    public void OnTriggerEnter(Collider other)
    {
        var character = other.GameObject.GetComponent<CharacterSphere>();
        if (character == null || spheres.Contains(character))
            return;
        // A character bouncing out of the area and back in is no new arrival.
        if (entered.Add(character))
            lastEntryTime = Time.Time;
        spheres.Add(character);
        character.OnCharacterDied += HandleCharacterDied;
    }

    public void OnTriggerExit(Collider other)
    {
        var character = other.GameObject.GetComponent<CharacterSphere>();
        if (character != null)
            Leave(character);
    }

    protected override void Awake() => boardRandom = new GameRandom(Runtime.Random.Seed ^ 0x5ACC1);

    protected override void Start()
    {
        if (levelManager != null)
            levelManager.OnPhaseChanged += HandleLevelPhaseChanged;
        PlaceBoard();
    }

    // Nudges and removals move bodies: once per physics step, so the board plays the same at any frame rate.
    protected override void FixedUpdate()
    {
        for (var i = spheres.Count - 1; i >= 0; i--)
        {
            var character = spheres[i];
            if (character.IsDestroyed || !character.GameObject.ActiveInHierarchy)
            {
                Leave(character);
                continue;
            }

            switch (stuckWatch.Check(character, character.Transform.Position.Y, Time.Time))
            {
                case StuckCharacterWatch.Verdict.Nudge:
                    Nudge(character);
                    break;
                case StuckCharacterWatch.Verdict.Remove:
                    TakeOffBoard(character);
                    break;
            }
        }
    }

    private void HandleLevelPhaseChanged(LevelPhase phase)
    {
        if (phase == LevelPhase.Pachingo)
            StartCoroutine(WaitForVorrelsRoutine());
    }

    private IEnumerator WaitForVorrelsRoutine()
    {
        var beat = Runtime.FindFirst<WinBeat>();
        if (beat != null)
            yield return new WaitUntil(() => beat.IsDestroyed || beat.HasSettled);
        lastEntryTime = Time.Time;
        yield return new WaitForSeconds(MinimumPhaseSeconds);
        while (spheres.Count > 0)
        {
            if (Time.Time - lastEntryTime >= lastEntrySeconds)
            {
                Log.Info($"Board: {spheres.Count} characters still on it {lastEntrySeconds:0} s after the last entry, counted into their nearest slots");
                foreach (var character in spheres.ToList())
                    TakeOffBoard(character);
                break;
            }

            yield return null;
        }

        levelManager?.PachingoWin();
        pachingoFinishSequence?.StartSequence();
    }

    private void HandleCharacterDied(CharacterSphere character) => Leave(character);

    private void Leave(CharacterSphere character)
    {
        if (!spheres.Remove(character))
            return;
        character.OnCharacterDied -= HandleCharacterDied;
        stuckWatch.Forget(character);
    }

    private void Nudge(CharacterSphere character)
    {
        var body = character.GetComponent<Rigidbody>();
        if (body == null || body.IsKinematic)
            return;
        var side = boardRandom.Range(0, 2) == 0 ? -1f : 1f;
        body.AddForce(new Vector3(side * nudgeSpeed, nudgeSpeed * 0.5f, 0f), ForceMode.VelocityChange);
    }

    private void TakeOffBoard(CharacterSphere character)
    {
        var from = character.Transform.Position;
        var slot = NearestSlot(from);
        Leave(character);
        if (removePuff != null)
        {
            removePuff.Transform.Position = from;
            removePuff.Emit(12);
        }

        if (slot == null)
        {
            Log.Warning($"Board '{Board?.GameObject.Name}' has no slot; a stuck character was removed.");
            Destroy(character.GameObject);
            return;
        }

        var body = character.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        character.Transform.Position = slot.LandingPosition;
        if (slot.Land(character))
            slot.Score();
    }

    private GoalPachingo? NearestSlot(Vector3 position)
    {
        GoalPachingo? best = null;
        var bestDistance = float.MaxValue;
        foreach (var slot in slots)
        {
            if (slot.IsDestroyed)
                continue;
            var d = Vector3.DistanceSquared(slot.Transform.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = slot;
            }
        }

        return best;
    }

    private void PlaceBoard()
    {
        if (pachingos.Count == 0)
        {
            Log.Error($"PachingoTempManager '{GameObject.Path}' has no board templates; the level has no pachinko board.");
            return;
        }

        // Candidates are built out of sight (under an inactive holder) so their minimum level can be read; only the
        // chosen one becomes active.
        var holder = Runtime.CreateObject("Board candidates");
        holder.SetActive(false);
        var candidates = new Pachingo?[pachingos.Count];
        var start = boardRandom.Range(0, pachingos.Count);
        var position = LevelPosition();
        var chosen = BoardChoice.Search(pachingos.Count, i => (candidates[i] ??= Build(i, holder)) is { } board ? board.MinLevelIndex : int.MaxValue, start, position);
        if (chosen < 0)
        {
            Log.Warning($"No pachinko board suits level '{LevelName()}' (catalogue position {position}); using '{pachingos[start].Name}'.");
            chosen = start;
        }

        Board = candidates[chosen] ??= Build(chosen, holder);
        if (Board != null)
        {
            var t = Board.Transform;
            t.SetParent(pachingoPositionMarker, keepWorld: true);
            t.LocalPosition = Vector3.Zero;
            Board.GameObject.GetComponentsInChildren(slots);
        }

        Destroy(holder);
    }

    private Pachingo? Build(int index, GameObject holder)
    {
        var root = Runtime.Instantiate(pachingos[index], parent: holder.Transform, container: container);
        if (root == null)
            return null;
        var board = root.GetComponent<Pachingo>();
        if (board == null)
            Log.Error($"Board template '{pachingos[index].Name}' has no Pachingo on its root.");
        return board;
    }

    // The level's catalogue position from 0, when the level was opened from the catalogue (-1 when it is not in it).
    private int? LevelPosition() =>
        levelData == null ? null : (progressManager?.LevelsData?.GetDisplayIndexForLevel(levelData) ?? 0) - 1;

    private string LevelName() => levelData?.LevelID ?? Runtime.ActiveScene.Name;
}
