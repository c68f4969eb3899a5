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
        // An instance of an earlier game (tests run many in one process) counts as none.
        if (instance == null || instance.Object.IsDestroyed || instance.Scene != Scene) instance = this;
        else if (instance != this)
        {
            // The copy's drivers never start, so only the first controller's handlers are registered.
            foreach (var b in Object.Behaviours) b.Enabled = false;
            Scene.Destroy(Object);
            return;
        }
        Interstitial ??= GetComponent<InterstitialDriver>();
        Reward ??= GetComponent<ShowRewardVideoScript>();
        Object.DontDestroyOnLoad = true;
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
