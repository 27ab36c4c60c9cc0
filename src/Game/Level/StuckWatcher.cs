using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Engine.UI;

namespace Level;

/// <summary>
/// Notices a level that can no longer end by itself: the goal holds fewer than its target and every living character
/// outside the goal has moved less than <see cref="stillDistance"/> for a while. When they have rested
/// <see cref="decideSeconds"/> and none of them touches anything the player can still change (a wall to delete, a
/// door, a fan, a cannon; see <see cref="RestReach"/>), nobody can reach the goal any more and the level is decided
/// lost through <see cref="LossReport"/>. When one of them could still be freed, after <see cref="stillSeconds"/> it
/// shows <see cref="hint"/> ("Stuck? Delete a wall or restart") and pulses <see cref="pulseImage"/> (the restart
/// button); both stop as soon as anything moves again. Quiet while the level holds its characters or is over.
/// </summary>
public sealed class StuckWatcher : Component
{
    private const float CHECK_INTERVAL = 0.25f;

    public float stillDistance = 0.1f;
    public float stillSeconds = 6f;
    public float decideSeconds = 3f;
    public Goal? goal;
    public GameObject? hint;
    public Image? pulseImage;
    public Color pulseColor = new(1f, 0.54f, 0.24f);
    public float pulsePeriod = 0.8f;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    private readonly Dictionary<CharacterSphere, (Vector3 Position, float Since)> anchors = [];
    private readonly List<CharacterSphere> living = [];
    private readonly List<CharacterSphere> gone = [];
    private readonly List<CharacterSphere> resting = [];
    private LevelStartHold? startHold;
    private LossReport? lossReport;
    private RestReach? reach;
    private BoxCollider? goalVolume;
    private Color restColor;
    private float nextCheck;

    public bool IsStuck { get; private set; }

    protected override void Start()
    {
        goal ??= Runtime.FindFirst<Goal>();
        goalVolume = goal?.GetComponent<BoxCollider>();
        startHold = Runtime.FindFirst<LevelStartHold>();
        lossReport = Runtime.FindFirst<LossReport>();
        reach = new RestReach(Runtime);
        if (pulseImage != null)
            restColor = pulseImage.color;
        SetStuck(false);
    }

    protected override void Update()
    {
        if (IsStuck && pulseImage != null)
        {
            var wave = 0.5f + (0.5f * MathF.Sin(Time.Time * MathF.Tau / Math.Max(0.05f, pulsePeriod)));
            pulseImage.color = Color.Lerp(restColor, pulseColor, wave);
        }

        if (Time.Time < nextCheck)
            return;
        nextCheck = Time.Time + CHECK_INTERVAL;
        SetStuck(Check());
    }

    private bool Check()
    {
        if (goal == null || goal.CharacterCounter >= goal.TargetCharacterCount)
            return false;
        if (levelManager != null && levelManager.LevelPhase != LevelPhase.Game)
            return false;
        if (startHold != null && startHold.IsHolding)
        {
            anchors.Clear();
            return false;
        }

        CollectLiving();
        var now = Time.Time;
        var anyOutside = false;
        var restedLeast = float.MaxValue;
        resting.Clear();
        foreach (var character in living)
        {
            var position = character.Transform.Position;
            if (InGoal(position))
                continue;
            anyOutside = true;
            if (!anchors.TryGetValue(character, out var anchor) || Vector3.Distance(anchor.Position, position) >= stillDistance)
            {
                anchors[character] = (position, now);
                restedLeast = 0f;
            }
            else
            {
                restedLeast = MathF.Min(restedLeast, now - anchor.Since);
            }

            resting.Add(character);
        }

        if (!anyOutside)
            return false;
        if (restedLeast >= decideSeconds && lossReport != null && reach != null && !resting.Exists(reach.CanStillBeFreed))
        {
            lossReport.DecideStuck(resting.Select(c => c.Transform.Position));
            return false;
        }

        return restedLeast >= stillSeconds;
    }

    private void CollectLiving()
    {
        living.Clear();
        foreach (var character in Runtime.FindAll<CharacterSphere>())
        {
            if (!character.IsTrapped)
                living.Add(character);
        }

        gone.Clear();
        foreach (var known in anchors.Keys)
        {
            if (known.IsDestroyed || !living.Contains(known))
                gone.Add(known);
        }

        foreach (var character in gone)
            anchors.Remove(character);
    }

    private bool InGoal(Vector3 position)
    {
        if (goalVolume == null)
            return false;
        var bounds = goalVolume.Bounds;
        // The basket sits a little below the trigger: count a character resting on its floor as inside.
        return position.X >= bounds.Min.X && position.X <= bounds.Max.X && position.Y >= bounds.Min.Y - 0.35f && position.Y <= bounds.Max.Y;
    }

    private void SetStuck(bool value)
    {
        var changed = value != IsStuck;
        IsStuck = value;
        hint?.SetActive(value);
        if (!value && pulseImage != null)
            pulseImage.color = restColor;
        if (changed && value)
            Log.Info("Level looks stuck: hint shown");
    }
}
