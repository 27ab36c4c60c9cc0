using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;

namespace Level;

/// <summary>
/// Counts the characters that reached the goal volume and reports success once when enough arrived; reports a loss
/// whenever too few characters are alive. Each character counts once: one that bounces out and in again, or has two
/// colliders, does not count twice. A walker that arrives stops walking.
/// </summary>
public sealed class Goal : Component, ITriggerEnterHandler
{
    public event Action? OnWinTimerStarted;

    [MinValue(0)]
    public float winDelay = 5f;
    [MinValue(0)]
    public int targetCharacterCount = 2;

    [Inject]
    private LevelManager? levelManager;

    private readonly HashSet<CharacterSphere> arrived = [];
    private float timerStartTime;
    private bool goalCompleted;

    public bool TimerStarted { get; private set; }

    public int CharacterCounter { get; private set; }

    /// <summary>Raised after every counted arrival (the counter already holds it).</summary>
    public event Action? OnCharacterArrived;

    public int TargetCharacterCount => targetCharacterCount;

    public float WinTimerPercentage =>
        !TimerStarted ? 0f : Math.Clamp((Time.Time - timerStartTime) / winDelay, 0f, 1f);

    public void CheckAliveCharacters(int aliveCharacters)
    {
        if (aliveCharacters < targetCharacterCount)
            levelManager?.Lose();
    }

    public void OnTriggerEnter(Collider other)
    {
        var character = other.GameObject.GetComponent<CharacterSphere>();
        if (character == null || !arrived.Add(character))
            return;
        StopWalking(character);
        var previous = CharacterCounter;
        CharacterCounter++;
        if (previous == 0)
            StartTimer();
        OnCharacterArrived?.Invoke();
    }

    protected override void Update()
    {
        if (goalCompleted || CharacterCounter < targetCharacterCount)
            return;
        levelManager?.SectionWin();
        goalCompleted = true;
    }

    /// <summary>
    /// A walker in the goal stops walking: it drops through the board below like a rolling character instead of
    /// marching sideways across the pegs.
    /// </summary>
    private static void StopWalking(CharacterSphere character)
    {
        if (character.TryGetComponent<CharacterMovement>(out var walker))
            walker.Enabled = false;
    }

    private void StartTimer()
    {
        timerStartTime = Time.Time;
        TimerStarted = true;
        OnWinTimerStarted?.Invoke();
    }
}
