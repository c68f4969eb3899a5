using Lanternfall.Engine;

namespace Lanternfall.Game.Ads;

/// <summary>Asks for an interstitial to be loaded when its scene starts.</summary>
public sealed class LoadInterstitialOnRoundStart : Behaviour
{
    public override void Start() => FindObjectOfType<AdUnitControl>()?.RequestNewInterstitial();
}
