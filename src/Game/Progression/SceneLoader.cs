using System.Collections;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Progression;

/// <summary>
/// The one way the game changes scenes: back to the main menu, or into a level. A level loaded through
/// <see cref="LoadLevel"/> gets its catalogue entry bound in the new scene's container, so its components can inject
/// the very <see cref="LevelData"/> that was chosen; the loading screen (<see cref="loadingCanvas"/>) covers the switch
/// and fades out over the new scene. It lives in the project context, so it outlives the scene it leaves and always
/// takes the loading screen down, also when the scene could not be loaded (the engine logs why and the current scene
/// stays).
/// </summary>
public class SceneLoader : Component
{
    public const string MAIN_MENU_SCENE = "MainScreen_Scene";

    /// <summary>The loading screen, shown by activating its object and hidden by deactivating it.</summary>
    public Canvas? loadingCanvas;

    /// <summary>Seconds of real time the loading screen takes to fade out over the new scene (0: it just goes).</summary>
    public float fadeOutDuration = 0.3f;

    private Tween? fade;

    /// <summary>The level most recently loaded through <see cref="LoadLevel"/> (the one just played), or none yet.</summary>
    public LevelData? LastLevel { get; private set; }

    /// <summary>True while the loading screen is up (fading out included).</summary>
    public bool IsLoadingScreenShown => loadingCanvas != null && loadingCanvas.GameObject.ActiveSelf;

    /// <summary>Loads "MainScreen_Scene" at the end of this frame, with no loading screen and no extra bindings.</summary>
    public void LoadMainMenu() => Runtime.LoadScene(MAIN_MENU_SCENE);

    /// <summary>Loads the level's scene at the end of this frame with <paramref name="levelData"/> bound into it, behind the loading screen.</summary>
    public void LoadLevel(LevelData? levelData)
    {
        if (levelData == null)
        {
            Log.Error("level to load not found");
            return;
        }

        LastLevel = levelData;
        var operation = Runtime.LoadScene(levelData.SceneName, container => container.Bind(levelData));
        StartCoroutine(LoadingRoutine(operation));
    }

    /// <summary>Loads a scene by name behind the loading screen, with no extra bindings. Levels go through <see cref="LoadLevel"/>.</summary>
    [Obsolete("Load levels with LoadLevel, so the level's catalogue entry reaches its scene.")]
    public void LoadScene(string sceneName)
    {
        var operation = Runtime.LoadScene(sceneName);
        StartCoroutine(LoadingRoutine(operation));
    }

    private IEnumerator LoadingRoutine(SceneLoadOperation operation)
    {
        ShowLoadingScreen();
        while (!operation.IsDone)
            yield return null;
        HideLoadingScreen(fadeOut: operation.Succeeded);
    }

    private void ShowLoadingScreen()
    {
        if (loadingCanvas == null)
            return;
        fade?.Kill();
        fade = null;
        var group = loadingCanvas.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = 1f;
            group.blocksRaycasts = true;
        }

        loadingCanvas.GameObject.SetActive(true);
    }

    private void HideLoadingScreen(bool fadeOut)
    {
        if (loadingCanvas == null)
            return;
        var group = loadingCanvas.GetComponent<CanvasGroup>();
        if (!fadeOut || group == null || !(fadeOutDuration > 0f))
        {
            loadingCanvas.GameObject.SetActive(false);
            return;
        }

        // The new scene is live under it: let the pointer through while it fades.
        group.blocksRaycasts = false;
        var canvasObject = loadingCanvas.GameObject;
        fade = Runtime.Tweens.To(this, () => group.alpha, a => group.alpha = a, 0f, fadeOutDuration)
            .SetUnscaledTime()
            .OnComplete(() => canvasObject.SetActive(false));
    }
}
