using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>The daily-reward panel's close button: closing it collects the day's coins.</summary>
public sealed class DailyRewardButton : Behaviour
{
    public override void OnTap() => FindObjectOfType<ClaimDailyReward>()?.CloseDailyRewardsPanel();
}
