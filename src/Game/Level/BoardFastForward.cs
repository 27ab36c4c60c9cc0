using Engine.Core;
using Engine.Injection;
using Engine.Input;

namespace Level;

/// <summary>
/// Lets the player hurry the pachinko board: while the pointer or Space is held once the characters drop, the game
/// runs at <see cref="fastScale"/>; letting go gives back the speed the player chose. <see cref="hint"/> ("Hold to
/// speed up") shows while the board runs, from <see cref="hintDelay"/> seconds after the drop (once the camera is there).
/// </summary>
public sealed class BoardFastForward : Component
{
    public float fastScale = 3f;
    public GameObject? hint;
    public float hintDelay = 1.6f;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    private ILevelPause? pauseMenu;
    private WinBeat? beat;
    private float chosenScale = 1f;
    private float runningFor;

    public bool IsFast { get; private set; }

    protected override void Start()
    {
        pauseMenu = Runtime.FindFirst<ILevelPause>();
        beat = Runtime.FindFirst<WinBeat>();
        hint?.SetActive(false);
    }

    protected override void Update()
    {
        if (pauseMenu is { IsPaused: true })
            return;
        // A speed button pressed while hurrying is the player's new choice: keep it.
        if (IsFast && Time.TimeScale != fastScale)
            IsFast = false;
        var running = levelManager is { LevelPhase: LevelPhase.Pachingo } && (beat == null || beat.HasSettled);
        runningFor = running ? runningFor + Time.UnscaledDeltaTime : 0f;
        var showHint = running && runningFor >= hintDelay;
        if (hint != null && hint.ActiveSelf != showHint)
            hint.SetActive(showHint);
        var input = InputSystem.Of(Runtime);
        var held = running && (input.GetMouseButton(MouseButton.Left) || input.GetKey(Key.Space));
        if (held && !IsFast)
        {
            chosenScale = Time.TimeScale;
            Time.TimeScale = fastScale;
            IsFast = true;
        }
        else if (!held && IsFast)
        {
            SlowDown();
        }
    }

    protected override void OnDestroy() => SlowDown();

    private void SlowDown()
    {
        if (!IsFast)
            return;
        IsFast = false;
        Time.TimeScale = chosenScale;
    }
}
