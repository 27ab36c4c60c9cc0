using Engine.Core;

namespace Backend;

/// <summary>
/// The game's one door to advertising. No ad network is connected: a rewarded video completes at once with
/// success, and every display request only logs a placeholder line. Main thread only.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>True from creation; set false, it is checked (and true again) on the next frame.</summary>
    public bool IsRewardedVideoReady { get; set; } = true;

    /// <summary>Shows the (placeholder) video and calls <paramref name="callback"/> with true before returning. Always 0.</summary>
    public int ShowRewardedVideo(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ShowAdVideo(null);
        callback(true);
        return 0;
    }

    public void ShowAdVideo(Action? callback)
    {
        Log.Info("Ads: video requested; no ad network, nothing shown");
        callback?.Invoke();
    }

    public void ShowBanner() => Log.Info("Ads: banner requested; no ad network, nothing shown");

    public void CheckRewardedVideoLoaded()
    {
        Log.Info("Ads: rewarded video readiness checked; no ad network, always ready");
        IsRewardedVideoReady = true;
    }

    protected override void Update()
    {
        if (!IsRewardedVideoReady)
            CheckRewardedVideoLoaded();
    }
}
