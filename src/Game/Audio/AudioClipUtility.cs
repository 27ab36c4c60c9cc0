using Engine.Core;
using Engine.Injection;

namespace Audio;

/// <summary>Plays one configured record through the audio manager when it starts, if <see cref="playOnStart"/> is set.</summary>
public sealed class AudioClipUtility : Component
{
    public AudioClipInfo? clipInfo;

    public bool playOnStart;

    [Inject]
    private AudioManager? audioManager;

    protected override void Start()
    {
        if (!playOnStart)
            return;
        if (audioManager == null)
        {
            Log.Error($"AudioClipUtility '{GameObject.Path}' has no AudioManager; its clip isn't played.");
            return;
        }

        audioManager.PlayAudioClip(clipInfo);
    }
}
