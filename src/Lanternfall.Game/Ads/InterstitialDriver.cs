using Lanternfall.Engine;

namespace Lanternfall.Game.Ads;

/// <summary>Loads and shows interstitials through the ad-mediation service; nothing waits for either.</summary>
public sealed class InterstitialDriver : Behaviour
{
    public void RequestInterstitial() => Services.Ads.LoadInterstitial();

    public void ShowInterstitial()
    {
        if (Services.Ads.IsInterstitialReady()) Services.Ads.ShowInterstitial();
        else Services.Log.Log("interstitial not ready");
    }
}
