using Audio;
using Engine.Core;
using Engine.Injection;
using Engine.Input;
using Level;
using Progression;

namespace UI;

/// <summary>
/// Pauses a level: Esc (or the pause button) stops game time and opens <see cref="pausePanel"/>; Esc again or Resume
/// gives the time back at the speed it had. The game also pauses when the window loses the focus. Main menu leaves the
/// level. Whatever ends the level while it is paused (restart, main menu), the speed it had is given back.
/// </summary>
public sealed class PauseMenu : Component, ILevelPause
{
    public MenuPanel? pausePanel;

    [Inject]
    private SceneLoader? sceneLoader;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    private float resumeTimeScale = 1f;
    private bool paused;
    private bool? hadFocus;

    public bool IsPaused => paused;

    public void Pause()
    {
        if (paused)
            return;
        paused = true;
        resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        pausePanel?.Open();
    }

    public void Resume()
    {
        if (!paused)
            return;
        GiveTimeBack();
        pausePanel?.Close();
    }

    public void TogglePause()
    {
        if (paused)
            Resume();
        else
            Pause();
    }

    public void GoToMainMenu()
    {
        GiveTimeBack();
        audioManager?.StopAllClips();
        sceneLoader?.LoadMainMenu();
    }

    protected override void Update()
    {
        if (InputSystem.Of(Runtime).GetKeyDown(Key.Escape))
            TogglePause();
        var hasFocus = Runtime.Screen.HasFocus;
        // Only a loss of focus pauses: a window that never had it (a run under a bare X server) plays on.
        if (hadFocus == true && !hasFocus)
            Pause();
        hadFocus = hasFocus;
    }

    protected override void OnDestroy() => GiveTimeBack();

    private void GiveTimeBack()
    {
        if (!paused)
            return;
        paused = false;
        Time.TimeScale = resumeTimeScale;
    }
}
