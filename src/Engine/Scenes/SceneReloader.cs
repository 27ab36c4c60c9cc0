using Engine.Core;

namespace Engine.Scenes;

/// <summary>Loads the active scene afresh at the end of the frame; buttons wire their click to it.</summary>
public sealed class SceneReloader : Component
{
    public void ReloadActiveScene() => Runtime.LoadScene(Runtime.ActiveScene.Name);
}
