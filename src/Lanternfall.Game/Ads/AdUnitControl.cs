using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Ads;

/// <summary>
/// The advertising controller: one for the whole run, with its interstitial and rewarded-video drivers on the same
/// object. Callers find it by kind and skip it when absent.
/// </summary>
public class AdUnitControl : Behaviour
{
    public static AdUnitControl? instance;

    public InterstitialDriver? Interstitial;
    public ShowRewardVideoScript? Reward;

    public override void Start()
    {
        // The copy's drivers never start, so only the first controller's handlers are registered.
        if (!RunInstance.Keep(ref instance, this, wholeObject: true)) return;
        Interstitial ??= GetComponent<InterstitialDriver>();
        Reward ??= GetComponent<ShowRewardVideoScript>();
    }

    public virtual void ShowInterstitialVideo()
    {
        Services.Log.Log("show interstitial");
        Interstitial?.ShowInterstitial();
    }

    public virtual void ShowRewardedVideo()
    {
        Services.Log.Log("show rewarded video");
        Reward?.ShowRewardVideoButtonClicked();
    }

    public void ShowCoinsRewardVideo() => Reward?.ShowRewardVideoButtonClicked();

    public void RequestNewInterstitial() => Interstitial?.RequestInterstitial();

    public void HandleRewardVideoResult()
    {
        if (StaticValues.RewardId_rewardVideo == "ReplayRound")
        {
            StaticValues.RewardId_rewardVideo = "default";
            StaticValues.CurrentRoundComplete = false;
            Game.Scenes.Load(SceneNames.GameScene);
        }
        if (StaticValues.RewardId_rewardVideo == "GiveCoins")
        {
            StaticValues.RewardId_rewardVideo = "default";
            FindObjectOfType<UserData>()?.AddVideoRewardCoins(StaticValues.RewardVideo_coinRewardAmount);
        }
    }
}
