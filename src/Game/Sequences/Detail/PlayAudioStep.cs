using Audio;
using Engine.Injection;

namespace Sequences.Detail;

/// <summary>Plays a sound through the audio manager and ends at once, without waiting for it.</summary>
public sealed class PlayAudioStep : SequenceStep
{
    [Inject]
    private AudioManager? audioManager;

    public AudioClipInfo? customClip;

    protected override void ExcecuteStep()
    {
        audioManager?.PlayAudioClip(customClip);
        EndStep();
    }
}
