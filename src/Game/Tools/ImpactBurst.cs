using Audio;
using Engine.Core;
using Engine.Injection;

/// <summary>Developer fixture: fires the throttled impact sound in bursts, as a crowd hitting pegs would.</summary>
public sealed class ImpactBurst : Component
{
    public int burstSize = 8;
    public float interval = 0.5f;
    public int bursts = 4;

    [Inject]
    private AudioManager? audioManager;

    private float nextBurst;
    private int fired;

    protected override void Update()
    {
        if (audioManager == null || fired >= bursts || Time.Time < nextBurst)
            return;
        for (var i = 0; i < burstSize; i++)
            audioManager.PlayPachiClip();
        fired++;
        nextBurst = Time.Time + interval;
    }
}
