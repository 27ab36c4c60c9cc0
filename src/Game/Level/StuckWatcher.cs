using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Engine.UI;
using Interactables;

namespace Level;

/// <summary>
/// Notices a level that can no longer end by itself: the goal holds fewer than its target and every living character
/// outside the goal has moved less than <see cref="stillDistance"/> for a while. When they have rested
/// <see cref="decideSeconds"/> and none of them touches anything the player can still change (a wall to delete, a
/// door, a fan, a cannon; see <see cref="RestReach"/>), nobody can reach the goal any more and the level is decided
/// lost through <see cref="LossReport"/>. When one of them could still be freed, after <see cref="stillSeconds"/> it
/// shows <see cref="hint"/> ("Stuck? Delete a wall or restart") and pulses <see cref="pulseImage"/> (the restart
/// button); both stop as soon as anything moves again. A crowd that keeps rocking against a wall the player drew never
/// rests, yet goes nowhere: when nobody outside the goal has come <see cref="stillDistance"/> lower for
/// <see cref="wallSeconds"/> and one of them lies against a drawn wall, the hint shows <see cref="wallText"/> instead
/// (the wall can be taken back, so the level stays undecided). A crowd rocking anywhere else counts as resting once
/// nobody has come lower for <see cref="rockSeconds"/>. Quiet while the level holds its characters or is over, and while
/// a fan's wind holds one of them up.
/// </summary>
public sealed class StuckWatcher : Component
{
    private const float CHECK_INTERVAL = 0.25f;

    public float stillDistance = 0.1f;
    public float stillSeconds = 6f;
    public float decideSeconds = 3f;
    public float wallSeconds = 5f;
    public float rockSeconds = 8f;
    public Goal? goal;
    public GameObject? hint;
    public Text? hintLabel;
    public string wallText = "Stuck? Tap your wall or Ctrl+Z";
    public Image? pulseImage;
    public Color pulseColor = new(1f, 0.54f, 0.24f);
    public float pulsePeriod = 0.8f;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    private readonly Dictionary<CharacterSphere, (Vector3 Position, float Since)> anchors = [];
    private readonly Dictionary<CharacterSphere, (float Lowest, float Since)> lows = [];
    private readonly List<CharacterSphere> living = [];
    private readonly List<CharacterSphere> gone = [];
    private readonly List<CharacterSphere> resting = [];
    private LevelStartHold? startHold;
    private LossReport? lossReport;
    private RestReach? reach;
    private WallHistory? wallHistory;
    private string stuckText = "";
    private BoxCollider? goalVolume;
    private Color restColor;
    private float nextCheck;

    private enum Hint
    {
        None,
        Stuck,
        AgainstDrawnWall,
    }

    public bool IsStuck => shown != Hint.None;

    private Hint shown;

    protected override void Start()
    {
        goal ??= Runtime.FindFirst<Goal>();
        goalVolume = goal?.GetComponent<BoxCollider>();
        startHold = Runtime.FindFirst<LevelStartHold>();
        lossReport = Runtime.FindFirst<LossReport>();
        reach = new RestReach(Runtime);
        wallHistory = Runtime.FindFirst<WallHistory>();
        stuckText = hintLabel?.text ?? "";
        if (pulseImage != null)
            restColor = pulseImage.color;
        Show(Hint.None);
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
        Show(Check());
    }

    private Hint Check()
    {
        if (goal == null || goal.CharacterCounter >= goal.TargetCharacterCount)
            return Hint.None;
        if (levelManager != null && levelManager.LevelPhase != LevelPhase.Game)
            return Hint.None;
        if (startHold != null && startHold.IsHolding)
        {
            anchors.Clear();
            lows.Clear();
            return Hint.None;
        }

        CollectLiving();
        var now = Time.Time;
        var anyOutside = false;
        var restedLeast = float.MaxValue;
        var sinceLower = float.MaxValue;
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

            if (!lows.TryGetValue(character, out var low) || position.Y < low.Lowest - stillDistance)
                lows[character] = low = (position.Y, now);
            sinceLower = MathF.Min(sinceLower, now - low.Since);
            resting.Add(character);
        }

        if (!anyOutside)
            return Hint.None;
        // Rolling to and fro without ever getting lower is resting too: such a crowd never stops moving.
        var rocking = sinceLower >= rockSeconds;
        if ((restedLeast >= decideSeconds || rocking) && lossReport != null && reach != null && !resting.Exists(reach.CanStillBeFreed))
        {
            lossReport.DecideStuck(resting.Select(c => c.Transform.Position));
            return Hint.None;
        }

        if (reach != null && resting.Exists(reach.InFanAir))
            return Hint.None; // held up in the wind on purpose, not stuck
        if (sinceLower >= wallSeconds && IsHeldByADrawnWall())
            return Hint.AgainstDrawnWall;
        return restedLeast >= stillSeconds || rocking ? Hint.Stuck : Hint.None;
    }

    /// <summary>One of the crowd lies against a wall the player drew, and none is in a cannon or tube or walking on its own.</summary>
    private bool IsHeldByADrawnWall() =>
        reach != null && wallHistory != null
        && !resting.Exists(c => c.GetComponent<Rigidbody>() is { IsKinematic: true } || c.GetComponent<CharacterMovement>() is { Enabled: true })
        && resting.Exists(c => reach.TouchesDrawnWall(c, wallHistory));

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
        {
            anchors.Remove(character);
            lows.Remove(character);
        }
    }

    private bool InGoal(Vector3 position)
    {
        if (goalVolume == null)
            return false;
        var bounds = goalVolume.Bounds;
        // The basket sits a little below the trigger: count a character resting on its floor as inside.
        return position.X >= bounds.Min.X && position.X <= bounds.Max.X && position.Y >= bounds.Min.Y - 0.35f && position.Y <= bounds.Max.Y;
    }

    private void Show(Hint value)
    {
        var changed = value != shown;
        shown = value;
        hint?.SetActive(value != Hint.None);
        if (changed && hintLabel != null)
            hintLabel.text = value == Hint.AgainstDrawnWall ? wallText : stuckText;
        if (value == Hint.None && pulseImage != null)
            pulseImage.color = restColor;
        if (changed && value == Hint.Stuck)
            Log.Info("Level looks stuck: hint shown");
        else if (changed && value == Hint.AgainstDrawnWall)
            Log.Info("Crowd held by a drawn wall: hint shown");
    }
}
