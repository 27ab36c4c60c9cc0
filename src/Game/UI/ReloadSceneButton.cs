using Engine.Injection;
using Engine.Scenes;
using Progression;

namespace UI;

/// <summary>
/// Restarts the level: stops every sound, then loads the level again through the scene loader (loading screen, the
/// level's catalogue entry bound again) or, in a scene opened without one, reloads the active scene by name. Its
/// content-wired calls are not run.
/// </summary>
public sealed class ReloadSceneButton : ActionButton
{
    [Inject]
    private SceneLoader? sceneLoader;

    [Inject(Optional = true)]
    private LevelData? levelData;

    protected override void OnSubmitActions()
    {
        audioManager?.StopAllClips();
        if (levelData != null && sceneLoader != null)
            sceneLoader.LoadLevel(levelData);
        else
            Runtime.LoadScene(Runtime.ActiveScene.Name);
    }
}
