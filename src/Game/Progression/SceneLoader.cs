using Engine.Core;

namespace Progression;

/// <summary>
/// Loads scenes for the game's screens. A level loaded through <see cref="LoadLevel"/> gets its catalogue entry
/// bound in the new scene's container, so its components can inject the <see cref="LevelData"/>.
/// </summary>
public class SceneLoader : Component
{
    public const string MAIN_MENU_SCENE = "MainScreen_Scene";

    /// <summary>Loads the level's scene at the end of this frame with <paramref name="levelData"/> bound into it.</summary>
    public void LoadLevel(LevelData? levelData)
    {
        if (levelData == null)
        {
            Log.Error("level to load not found");
            return;
        }

        Runtime.LoadScene(levelData.SceneName, container => container.Bind(levelData));
    }

    /// <summary>Loads a scene by name at the end of this frame.</summary>
    public void LoadScene(string sceneName) => Runtime.LoadScene(sceneName);
}
