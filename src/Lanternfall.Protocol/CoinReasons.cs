namespace Lanternfall.Protocol;

/// <summary>
/// Reasons an "addCoins" call may carry for coins the server recorded itself; such a call is paid only out of
/// those recorded credits, never out of the round-coin allowance.
/// </summary>
public static class CoinReasons
{
    public const string NotificationCoins = "notification coins";
    public const string VideoReward = "video reward";

    public static bool IsCreditOnly(string reason) => reason is NotificationCoins or VideoReward;
}
