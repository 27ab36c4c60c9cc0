using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Engine.UI;

namespace Level;

/// <summary>
/// Notices a level that can no longer end by itself: the goal holds fewer than its target and every living character
/// outside the goal has moved less than <see cref="stillDistance"/> for <see cref="stillSeconds"/> of game time (a
/// ball wedged between a wall and the side bar). Then it shows <see cref="hint"/> ("Stuck? Delete a wall or
/// restart") and pulses <see cref="pulseImage"/> (the restart button); both stop as soon as anything moves again.
/// It changes no outcome. Quiet while the level holds its characters or is over.
/// </summary>
public sealed class StuckWatcher : Component
{
    private const float CHECK_INTERVAL = 0.25f;

    public float stillDistance = 0.1f;
    public float stillSeconds = 6f;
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
    private LevelStartHold? startHold;
    private BoxCollider? goalVolume;
    private Color restColor;
    private float nextCheck;

    public bool IsStuck { get; private set; }

    protected override void Start()
    {
        goal ??= Runtime.FindFirst<Goal>();
        goalVolume = goal?.GetComponent<BoxCollider>();
        startHold = Runtime.FindFirst<LevelStartHold>();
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
        var allStill = true;
        foreach (var character in living)
        {
            var position = character.Transform.Position;
            if (InGoal(position))
                continue;
            anyOutside = true;
            if (!anchors.TryGetValue(character, out var anchor) || Vector3.Distance(anchor.Position, position) >= stillDistance)
            {
                anchors[character] = (position, now);
                allStill = false;
            }
            else if (now - anchor.Since < stillSeconds)
            {
                allStill = false;
            }
        }

        return anyOutside && allStill;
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
