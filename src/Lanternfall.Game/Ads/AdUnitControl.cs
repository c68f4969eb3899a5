using Lanternfall.Engine;

namespace Lanternfall.Game.Ads;

/// <summary>
/// The advertising controller. No scene creates it until advertising is connected;
/// callers find it by kind and skip it when absent.
/// </summary>
public class AdUnitControl : Behaviour
{
    public static AdUnitControl? instance;

    public virtual void ShowInterstitialVideo() { }
    public virtual void ShowRewardedVideo() { }
}
