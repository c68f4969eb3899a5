namespace Lanternfall.Game.State;

/// <summary>
/// The economy numbers; the backend's settings reply may replace them (keys in EconomyKeys, beside each).
/// The values are those of the running context's <see cref="GameState"/>.
/// </summary>
public static class BackendData
{
    private static EconomyValues Economy => GameState.Current.Economy;

    /// <summary>"undoAmount"</summary>
    public static int UndoPriceAmount { get => Economy.UndoPriceAmount; set => Economy.UndoPriceAmount = value; }
    /// <summary>"undoIncrement": added to the undo and the freeze price after each purchase.</summary>
    public static int IncremenAmount { get => Economy.IncremenAmount; set => Economy.IncremenAmount = value; }
    /// <summary>"freezeAmount"</summary>
    public static int FreezePriceAmount { get => Economy.FreezePriceAmount; set => Economy.FreezePriceAmount = value; }
    /// <summary>"rewardedVideoAmount": kept as received; the free-coins video pays RewardVideo_coinRewardAmount.</summary>
    public static int RewardedVideoAmount { get => Economy.RewardedVideoAmount; set => Economy.RewardedVideoAmount = value; }
    /// <summary>"towerClearedAmount"</summary>
    public static int TowerClearedCoinAmount { get => Economy.TowerClearedCoinAmount; set => Economy.TowerClearedCoinAmount = value; }
    /// <summary>"roundCompleteAmount"</summary>
    public static int RoundCompleteCoinAmount { get => Economy.RoundCompleteCoinAmount; set => Economy.RoundCompleteCoinAmount = value; }
    /// <summary>"roundScoreAmount"</summary>
    public static int RoundScoreCoinAmount { get => Economy.RoundScoreCoinAmount; set => Economy.RoundScoreCoinAmount = value; }
    /// <summary>"fee" inside "hostedGame"</summary>
    public static int HouseGameEntryFee { get => Economy.HouseGameEntryFee; set => Economy.HouseGameEntryFee = value; }

    public static void Reset() => Economy.Reset();
}
