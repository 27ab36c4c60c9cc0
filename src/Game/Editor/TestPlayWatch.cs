using Engine.Core;
using Engine.Injection;
using Engine.Input;
using Level;

namespace Editor;

/// <summary>
/// Rides along in a test-play: records the pointer from the level's first frame, runs the clock in fixed frames
/// (so the recording replays the same headless), returns to the editor on Esc, and when the level is won hands the
/// winning run to <see cref="PlayerLevels"/> and goes back to the editor a moment later.
/// </summary>
public sealed class TestPlayWatch : Component
{
    /// <summary>Seconds the results stay up after a win before the editor comes back.</summary>
    public float returnDelay = 2.5f;

    [Inject(Optional = true)]
    private PlayerLevels? playerLevels;

    private RunRecorder? recorder;
    private LevelManager? levelManager;
    private float wonAt = -1f;

    public bool HasWon => wonAt >= 0f;

    protected override void Awake()
    {
        Runtime.FixedFrameDelta = PlayerLevels.TestPlayFrameDelta;
        recorder = RunRecorder.Start(Runtime);
    }

    protected override void Start() => levelManager = Runtime.FindFirst<LevelManager>();

    protected override void Update()
    {
        if (playerLevels == null)
            return;
        if (InputSystem.Of(Runtime).GetKeyDown(Key.Escape))
        {
            if (!HasWon)
                playerLevels.Session.Notice = "Back from the test-play: the pieces are as you left them.";
            playerLevels.OpenEditor();
            return;
        }

        if (!HasWon && levelManager is { LevelPhase: LevelPhase.Finish, IsVictory: true } && recorder != null)
        {
            wonAt = Runtime.Clock.UnscaledTime;
            playerLevels.NoteTestPlayWon(recorder.Write());
            Log.Info("Test-play won: the level is cleared");
        }

        if (HasWon && Runtime.Clock.UnscaledTime - wonAt >= returnDelay)
        {
            wonAt = float.MaxValue;
            playerLevels.OpenEditor();
        }
    }

    protected override void OnDestroy()
    {
        recorder?.Stop(Runtime);
        recorder = null;
        Runtime.FixedFrameDelta = null;
    }
}
