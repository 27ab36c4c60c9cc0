using System.Collections;
using Backend;
using Engine.Core;
using Engine.Injection;

namespace Progression;

/// <summary>
/// The first scene's manager: keeps the splash up until more than <see cref="splashMinDuration"/> seconds of game time
/// have passed since it started, then loads the main menu and, in the same frame, makes the start-up attribution
/// calls (one event with <see cref="eventToken"/>, the advertising id request, the device id), written to the log.
/// </summary>
public sealed class SplashScreenManager : Component
{
    public float splashMinDuration = 1.2f;

    /// <summary>The attribution event token sent at start-up.</summary>
    public string eventToken = "dr4f";

    [Inject]
    private SceneLoader? sceneLoader;

    /// <summary>Where the attribution calls go (set per object; the splash's own facade).</summary>
    public AttributionFacade? attribution;

    protected override void Start() => StartCoroutine(Splash());

    private IEnumerator Splash()
    {
        var startTime = Time.Time;
        while (!(Time.Time - startTime > splashMinDuration))
            yield return null;
        sceneLoader?.LoadMainMenu();
        if (attribution == null)
            yield break;
        attribution.TrackEvent(eventToken);
        attribution.GetAdvertisingId(id => Log.Info("Attribution advertising id: " + id));
        Log.Info("Attribution device id: " + attribution.GetDeviceId());
    }
}
