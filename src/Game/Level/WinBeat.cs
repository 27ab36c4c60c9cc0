using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Injection;

namespace Level;

/// <summary>
/// The moment the goal is reached, made to be seen: the game runs in slow motion for <see cref="slowSeconds"/> (real
/// seconds, at <see cref="slowScale"/> of the speed the player chose) while <see cref="counter"/> pulses, then the
/// level waits until the characters have settled (every one still in play slower than <see cref="settleSpeed"/>, at
/// most <see cref="maxSettleSeconds"/> of game time). <see cref="HasSettled"/> then lets the rest of the win go on:
/// the "Level complete!" banner, the goal's floor opening, the camera's pan and the board.
/// </summary>
public sealed class WinBeat : LevelPhaseListener
{
    public float slowScale = 0.3f;
    public float slowSeconds = 0.6f;
    public float settleSpeed = 0.5f;
    public float maxSettleSeconds = 2.5f;

    /// <summary>The goal counter, pulsed during the slow motion.</summary>
    public Transform? counter;

    public float pulseScale = 1.35f;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    private readonly List<CharacterSphere> characters = [];
    private ILevelPause? pauseMenu;
    private Vector3 counterScale = Vector3.One;
    private float speed = 1f;
    private float slowFor;
    private float settlingSince;
    private bool running;

    /// <summary>True once the beat is over and the characters have settled (always true before the goal is reached: nothing waits).</summary>
    public bool HasSettled { get; private set; }

    /// <summary>True while the slow motion runs.</summary>
    public bool IsSlowMotion => slowFor > 0f;

    protected override void Start()
    {
        base.Start();
        pauseMenu = Runtime.FindFirst<ILevelPause>();
        if (counter != null)
            counterScale = counter.LocalScale;
    }

    protected override void HandleLevelPhaseChanged(LevelPhase phase)
    {
        if (phase != LevelPhase.Pachingo || running)
            return;
        running = true;
        speed = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        slowFor = slowSeconds;
        Time.TimeScale = speed * slowScale;
    }

    protected override void Update()
    {
        if (!running || HasSettled || pauseMenu is { IsPaused: true })
            return;
        // A speed button pressed during the slow motion is the player's new choice: the beat ends there.
        if (slowFor > 0f && Time.TimeScale != speed * slowScale)
        {
            speed = Time.TimeScale;
            slowFor = Math.Min(slowFor, 1e-6f);
        }

        if (slowFor > 0f)
        {
            slowFor -= Time.UnscaledDeltaTime;
            var t = 1f - Math.Clamp(slowFor / Math.Max(0.01f, slowSeconds), 0f, 1f);
            if (counter != null)
                counter.LocalScale = counterScale * (1f + ((pulseScale - 1f) * MathF.Sin(t * MathF.PI)));
            if (slowFor > 0f)
                return;
            if (counter != null)
                counter.LocalScale = counterScale;
            Time.TimeScale = speed;
            settlingSince = Time.Time;
        }

        if (Time.Time - settlingSince >= maxSettleSeconds || AllSettled())
        {
            HasSettled = true;
            Log.Info("Win: the characters have settled");
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A level left during the slow motion gives the player's speed back.
        if (slowFor > 0f)
            Time.TimeScale = speed;
    }

    private bool AllSettled()
    {
        // Asked every frame while the board waits: the list is kept.
        Runtime.FindAll(characters);
        foreach (var character in characters)
        {
            if (character.IsTrapped || character.GetComponent<Engine.Physics.Rigidbody>() is not { IsKinematic: false } body)
                continue;
            if (body.Velocity.Length() > settleSpeed)
                return false;
        }

        return levelManager == null || levelManager.LevelPhase == LevelPhase.Pachingo;
    }
}
