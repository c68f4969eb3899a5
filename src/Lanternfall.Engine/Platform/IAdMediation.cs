namespace Lanternfall.Engine;

/// <summary>
/// The ad-mediation service: interstitials shown without a reward, and rewarded videos. Its notifications may come on
/// any thread; whoever handles them hands them to the frame thread first.
/// </summary>
public interface IAdMediation
{
    void Init(string appKey);
    void OnApplicationPause(bool paused);
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    bool IsRewardedVideoAvailable();
    /// <summary>Shows a video when one is available; otherwise nothing happens.</summary>
    void ShowRewardedVideo();
    /// <summary>The player watched a video to its end; the text is the placement.</summary>
    event Action<string>? RewardedVideoRewarded;
}

/// <summary>No advertising: nothing ever loads or shows.</summary>
public sealed class NoAdMediation : IAdMediation
{
    public void Init(string appKey) { }
    public void OnApplicationPause(bool paused) { }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
    public bool IsRewardedVideoAvailable() => false;
    public void ShowRewardedVideo() { }
    public event Action<string>? RewardedVideoRewarded { add { } remove { } }
}
