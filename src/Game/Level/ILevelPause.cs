namespace Level;

/// <summary>
/// Whether the level is paused (the pause menu is open). Gameplay that reads the pointer or the keys looks here
/// instead of at the menu, so it does not depend on the screens above it.
/// </summary>
public interface ILevelPause
{
    bool IsPaused { get; }
}
