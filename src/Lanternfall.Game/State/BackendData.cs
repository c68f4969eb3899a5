using Lanternfall.Protocol;

namespace Lanternfall.Game.State;

/// <summary>The economy numbers; the backend's settings reply may replace them (keys in EconomyKeys, beside each).</summary>
public static class BackendData
{
    /// <summary>"undoAmount"</summary>
    public static int UndoPriceAmount;
    /// <summary>"undoIncrement": added to the undo and the freeze price after each purchase.</summary>
    public static int IncremenAmount;
    /// <summary>"freezeAmount"</summary>
    public static int FreezePriceAmount;
    /// <summary>"rewardedVideoAmount": kept as received; the free-coins video pays RewardVideo_coinRewardAmount.</summary>
    public static int RewardedVideoAmount;
    /// <summary>"towerClearedAmount"</summary>
    public static int TowerClearedCoinAmount;
    /// <summary>"roundCompleteAmount"</summary>
    public static int RoundCompleteCoinAmount;
    /// <summary>"roundScoreAmount"</summary>
    public static int RoundScoreCoinAmount;
    /// <summary>"fee" inside "hostedGame"</summary>
    public static int HouseGameEntryFee;

    static BackendData() => Reset();

    public static void Reset()
    {
        UndoPriceAmount = EconomyDefaults.UndoAmount;
        IncremenAmount = EconomyDefaults.UndoIncrement;
        FreezePriceAmount = EconomyDefaults.FreezeAmount;
        RewardedVideoAmount = EconomyDefaults.RewardedVideoAmount;
        TowerClearedCoinAmount = EconomyDefaults.TowerClearedAmount;
        RoundCompleteCoinAmount = EconomyDefaults.RoundCompleteAmount;
        RoundScoreCoinAmount = EconomyDefaults.RoundScoreAmount;
        HouseGameEntryFee = EconomyDefaults.HostedGameFee;
    }
}
