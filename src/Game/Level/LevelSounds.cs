using Audio;
using Characters;
using Engine.Core;
using Engine.Injection;
using Interactables;

namespace Level;

/// <summary>
/// The level's event sounds, through the audio manager: a finished wall, a deleted wall, every arrival in the goal
/// and every death while the level is being played (the win and lose jingles belong to their sequences). Finds the
/// scene's drawing surfaces, walls, goals and characters when it starts; walls drawn later are followed as they come.
/// </summary>
public sealed class LevelSounds : Component
{
    public AudioClipInfo? wallDrawnClip;
    public AudioClipInfo? wallDeletedClip;
    public AudioClipInfo? goalClip;
    public AudioClipInfo? deathClip;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    protected override void Start()
    {
        foreach (var surface in Runtime.FindAll<DrawSurfaceBase>())
            surface.OnWallDrawn += HandleWallDrawn;
        foreach (var wall in Runtime.FindAll<PressableWall>())
            wall.OnDeleted += HandleWallDeleted;
        foreach (var goal in Runtime.FindAll<Goal>())
            goal.OnCharacterArrived += HandleCharacterArrived;
        foreach (var character in Runtime.FindAll<CharacterSphere>())
            character.OnCharacterDied += HandleCharacterDied;
    }

    private bool InPlay => levelManager == null || levelManager.LevelPhase == LevelPhase.Game;

    private void Play(AudioClipInfo? clip)
    {
        if (clip != null)
            audioManager?.PlayAudioClip(clip);
    }

    private void HandleWallDrawn(Wall wall)
    {
        wall.OnDeleted += HandleWallDeleted;
        Play(wallDrawnClip);
    }

    private void HandleWallDeleted(PressableWall wall) => Play(wallDeletedClip);

    private void HandleCharacterArrived() => Play(goalClip);

    private void HandleCharacterDied(CharacterSphere character)
    {
        if (InPlay)
            Play(deathClip);
    }
}
