/*
 * Checks the ads manager as a service that runs without an ad network: calls finish at once, and
 * their effects show in callbacks and information messages. Each test gets its own rig and manager
 * from Start, then compares results with the captured log.
 */
using Backend;
using Engine.Core;

namespace Game.Tests.Backend;

public sealed class AdsManagerTests : DataFolderTest
{
    private (ServiceRig Rig, AdsManager Ads) Start()
    {
        var rig = new ServiceRig(DataDir);
        var ads = rig.Add(new AdsManager());
        rig.Start();
        return (rig, ads);
    }

    [Fact]
    public void A_rewarded_video_has_completed_with_success_when_the_call_returns()
    {
        var (rig, ads) = Start();
        var results = new List<bool>();

        var code = ads.ShowRewardedVideo(results.Add);
        // A marker added after the call returns: the order true, false proves the callback ran
        // during the call, not later.
        results.Add(false);

        Assert.Equal(0, code);
        Assert.Equal([true, false], results);
        Assert.Single(rig.Log.Messages(LogLevel.Information));
    }

    [Fact]
    public void A_video_calls_back_only_when_given_a_callback_and_a_banner_only_logs()
    {
        var (rig, ads) = Start();
        var calls = 0;

        ads.ShowAdVideo(() => calls++);
        ads.ShowAdVideo(null);
        ads.ShowBanner();

        Assert.Equal(1, calls);
        // One message per call, including the video with a null callback.
        Assert.Equal(3, rig.Log.Messages(LogLevel.Information).Count());
    }

    [Fact]
    public void A_video_marked_not_ready_is_checked_once_on_the_next_frame_and_ready_again()
    {
        var (rig, ads) = Start();
        rig.Frames(3);
        Assert.True(ads.IsRewardedVideoReady);
        Assert.Empty(rig.Log.Lines);

        ads.IsRewardedVideoReady = false;
        // Three frames but one expected message, so the check must not repeat once readiness is
        // back.
        rig.Frames(3);

        Assert.True(ads.IsRewardedVideoReady);
        Assert.Equal(["Ads: rewarded video readiness checked; no ad network, always ready"], rig.Log.Messages(LogLevel.Information));
    }
}
