using Engine.Core;
using Engine.Injection;
using Engine.Input;
using Level;

namespace Interactables;

/// <summary>
/// The walls the player drew, oldest first, so they can be taken back: <see cref="Undo"/> (Ctrl+Z, the undo button)
/// deletes the newest one still standing, <see cref="ClearAll"/> (the clear button) every one of them. A wall goes the
/// way a pressed-and-released wall does (its deletion sound and event). Walls the level placed are not the player's
/// and stay. Ctrl+Z works while the level is in play and not paused, before Go and after.
/// </summary>
public sealed class WallHistory : Component
{
    [Inject(Optional = true)]
    private LevelManager? levelManager;

    private readonly List<Wall> walls = [];
    private ILevelPause? pauseMenu;

    /// <summary>Walls the player drew that still stand.</summary>
    public int WallsAlive
    {
        get
        {
            Prune();
            return walls.Count;
        }
    }

    /// <summary>Whether <paramref name="wall"/> is one the player drew and still stands.</summary>
    public bool Drew(Wall wall) => !wall.IsGone && walls.Contains(wall);

    public void Undo()
    {
        Prune();
        if (walls.Count == 0)
            return;
        var wall = walls[^1];
        walls.RemoveAt(walls.Count - 1);
        wall.Delete();
        Log.Info("Undo: last wall taken back");
    }

    public void ClearAll()
    {
        Prune();
        if (walls.Count == 0)
            return;
        var taken = walls.Count;
        for (var i = walls.Count - 1; i >= 0; i--)
            walls[i].Delete();
        walls.Clear();
        Log.Info($"Cleared {taken} walls");
    }

    protected override void Start()
    {
        pauseMenu = Runtime.FindFirst<ILevelPause>();
        foreach (var surface in Runtime.FindAll<DrawSurfaceBase>())
            surface.OnWallDrawn += HandleWallDrawn;
    }

    protected override void Update()
    {
        if (pauseMenu is { IsPaused: true } || (levelManager != null && levelManager.LevelPhase != LevelPhase.Game))
            return;
        var input = InputSystem.Of(Runtime);
        if (input.GetKey(Key.Control) && input.GetKeyDown(Key.Z))
            Undo();
    }

    private void HandleWallDrawn(Wall wall) => walls.Add(wall);

    private void Prune() => walls.RemoveAll(w => w.IsGone);
}
