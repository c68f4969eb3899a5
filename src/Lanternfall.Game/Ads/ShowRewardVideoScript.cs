using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Ads;

/// <summary>
/// The rewarded-video driver: keeps <see cref="StaticValues.RewardVideoLoaded"/> up to date each frame and hands the
/// service's reward notification, from whatever thread it comes, to the controller on the frame thread.
/// </summary>
public sealed class ShowRewardVideoScript : Behaviour
{
    private Action<string>? _rewarded;

    public override void Start()
    {
        var queue = Game.FrameQueue;
        _rewarded = _ => queue.Post(() => AdUnitControl.instance?.HandleRewardVideoResult());
        Services.Ads.RewardedVideoRewarded += _rewarded;
    }

    public override void Update() => StaticValues.RewardVideoLoaded = Services.Ads.IsRewardedVideoAvailable();

    public void ShowRewardVideoButtonClicked() => Services.Ads.ShowRewardedVideo();

    public override void OnDestroy()
    {
        if (_rewarded != null) Services.Ads.RewardedVideoRewarded -= _rewarded;
    }
}
